using System.Numerics;

namespace Zanto.Maths;

/// <summary>A damped spring on a 2-vector; a zero record rests at zero, not completed.</summary>
public struct Vector2Spring
{
    public Vector2 Value;
    public Vector2 Velocity;
    private bool completed;

    /// <summary>Whether the value has arrived at its target (see <see cref="Springs"/>).</summary>
    public bool Completed
    {
        readonly get => completed;
        set => completed = value;
    }

    /// <summary>One step toward <paramref name="targetValue"/>; snaps once gap and velocity are both shorter than <see cref="MathUtil.Epsilon"/>.</summary>
    public Vector2 TrackDampingRatio(Vector2 targetValue, float angularFrequency, float dampingRatio, float deltaTime)
    {
        var epsilon = MathUtil.Epsilon;
        if (angularFrequency < epsilon)
        {
            Velocity = Vector2.Zero;
            return Value;
        }

        var delta = targetValue - Value;
        new SpringStep(angularFrequency, dampingRatio, deltaTime).Advance(ref Value, ref Velocity, targetValue);
        if (Velocity.Length() < epsilon && delta.Length() < epsilon)
        {
            Velocity = Vector2.Zero;
            Value = targetValue;
        }

        return Value;
    }

    /// <summary>Critically damped step with a half-life; a half-life below ε jumps.</summary>
    public Vector2 TrackExponential(Vector2 targetValue, float halfLife, float deltaTime)
    {
        if (halfLife < MathUtil.Epsilon)
        {
            Value = targetValue;
            Velocity = Vector2.Zero;
            return targetValue;
        }

        return TrackDampingRatio(targetValue, SpringStep.Ln2 / halfLife, 1f, deltaTime);
    }
}
