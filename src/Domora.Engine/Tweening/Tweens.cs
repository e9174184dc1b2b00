using Domora.Engine.Core;

namespace Domora.Engine.Tweening;

/// <summary>
/// Float tweens of the current world. A tween advances once per frame on game time, before any
/// behaviour updates, starting in the frame after it was made: each step passes the eased value to its
/// update callback, and the last step passes exactly the end value. Its end callback runs once when it
/// finishes or is stopped, whether or not the stop completes it. Tweens belong to the current world.
/// </summary>
public static class Tweens
{
    /// <summary>Tweens running now.</summary>
    public static int ActiveCount => Runner.ActiveCount;

    internal static TweenRunner Runner => World.Current.Tweens;

    /// <summary>
    /// Tweens a float from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>
    /// game seconds (0 or less: at the next step), calling <paramref name="onUpdate"/> with each value.
    /// <paramref name="target"/> is any object that tags the tween for <see cref="Stop(object, bool)"/>;
    /// a tween whose target is a destroyed scene object or component is dropped without further callbacks.
    /// </summary>
    public static TweenHandle To(float from, float to, float duration, Action<float> onUpdate, object? target = null, Ease ease = Ease.OutQuad, Action? onEnd = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        if (!float.IsFinite(from) || !float.IsFinite(to) || float.IsNaN(duration) || float.IsPositiveInfinity(duration))
        {
            throw new ArgumentException($"a tween needs finite values and duration, got {from} to {to} over {duration}");
        }

        return Runner.Start(from, to, duration, onUpdate, target, ease, onEnd);
    }

    /// <summary>
    /// Stops every running tween tagged with <paramref name="target"/> and returns how many. Without
    /// <paramref name="complete"/>, values stay where the last step left them; with it, each tween's end
    /// value is passed once to its update callback, snapping to the target. Either way each end callback
    /// then runs once.
    /// </summary>
    public static int Stop(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Runner.StopTagged(target, complete);
    }

    /// <summary>Whether a tween tagged with <paramref name="target"/> is running.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Runner.IsTweening(target);
    }
}
