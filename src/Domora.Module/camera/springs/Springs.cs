using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Timing;

namespace Zanto.Maths;

/// <summary>
/// Tracker settings of a spring: steps it one frame toward a target with <see cref="halfLife"/> and
/// reports arrival within <see cref="distanceFromTargetToComplete"/> once per arrival.
/// </summary>
[Serializable]
public class Springs
{
    /// <summary>Seconds in which the spring closes half the remaining gap.</summary>
    public float halfLife = 0.1f;

    /// <summary>A value this close to the target counts as arrived; degrees for a rotation spring.</summary>
    public float distanceFromTargetToComplete;

    public float Update(ref FloatSpring spring, float target, Action? onComplete = null)
    {
        var value = spring.TrackExponential(target, halfLife, Time.DeltaTime);
        spring.Completed = Settle(spring.Completed, MathF.Abs(value - target), out var arrivedNow);
        if (arrivedNow)
        {
            onComplete?.Invoke();
        }

        return value;
    }

    public Vector2 Update(ref Vector2Spring spring, Vector2 target, Action? onComplete = null)
    {
        var value = spring.TrackExponential(target, halfLife, Time.DeltaTime);
        spring.Completed = Settle(spring.Completed, (value - target).Length(), out var arrivedNow);
        if (arrivedNow)
        {
            onComplete?.Invoke();
        }

        return value;
    }

    public Vector3 Update(ref Vector3Spring spring, Vector3 target, Action? onComplete = null)
    {
        var value = spring.TrackExponential(target, halfLife, Time.DeltaTime);
        spring.Completed = Settle(spring.Completed, (value - target).Length(), out var arrivedNow);
        if (arrivedNow)
        {
            onComplete?.Invoke();
        }

        return value;
    }

    public Vector4 Update(ref Vector4Spring spring, Vector4 target, Action? onComplete = null)
    {
        var value = spring.TrackExponential(target, halfLife, Time.DeltaTime);
        spring.Completed = Settle(spring.Completed, (value - target).Length(), out var arrivedNow);
        if (arrivedNow)
        {
            onComplete?.Invoke();
        }

        return value;
    }

    public Quaternion Update(ref QuaternionSpring spring, Quaternion target, Action? onComplete = null)
    {
        var value = spring.TrackExponential(target, halfLife, Time.DeltaTime);
        spring.Completed = Settle(spring.Completed, Rotations.Angle(value, target), out var arrivedNow);
        if (arrivedNow)
        {
            onComplete?.Invoke();
        }

        return value;
    }

    // The flag is stored before the callback runs, so a completion check inside it sees this channel
    // arrived, and a new movement that the callback starts is not overwritten. NaN never arrives.
    private bool Settle(bool wasCompleted, float distance, out bool arrivedNow)
    {
        var arrived = distance <= distanceFromTargetToComplete;
        arrivedNow = arrived && !wasCompleted;
        return arrived;
    }
}
