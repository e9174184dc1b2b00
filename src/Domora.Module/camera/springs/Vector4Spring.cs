using System.Numerics;

namespace Zanto.Maths;

/// <summary>A damped spring on a 4-vector; a zero record rests at zero, not completed.</summary>
public struct Vector4Spring
{
    public Vector4 Value;
    public Vector4 Velocity;
    private bool completed;

    /// <summary>Whether the value has arrived at its target (see <see cref="Springs"/>).</summary>
    public bool Completed
    {
        readonly get => completed;
        set => completed = value;
    }

    public void Reset()
    {
        Value = Vector4.Zero;
        Velocity = Vector4.Zero;
        completed = false;
    }

    public void Reset(Vector4 initValue)
    {
        Value = initValue;
        Velocity = Vector4.Zero;
        completed = false;
    }

    public void Reset(Vector4 initValue, Vector4 initVelocity)
    {
        Value = initValue;
        Velocity = initVelocity;
        completed = false;
    }

    /// <summary>One step toward <paramref name="targetValue"/>; snaps once gap and velocity are both shorter than <see cref="MathUtil.Epsilon"/>.</summary>
    public Vector4 TrackDampingRatio(Vector4 targetValue, float angularFrequency, float dampingRatio, float deltaTime)
    {
        var epsilon = MathUtil.Epsilon;
        if (angularFrequency < epsilon)
        {
            Velocity = Vector4.Zero;
            return Value;
        }

        var delta = targetValue - Value;
        new SpringStep(angularFrequency, dampingRatio, deltaTime).Advance(ref Value, ref Velocity, targetValue);
        if (Velocity.Length() < epsilon && delta.Length() < epsilon)
        {
            Velocity = Vector4.Zero;
            Value = targetValue;
        }

        return Value;
    }

    /// <summary>Critically damped step with a half-life; a half-life below ε jumps.</summary>
    public Vector4 TrackExponential(Vector4 targetValue, float halfLife, float deltaTime)
    {
        if (halfLife < MathUtil.Epsilon)
        {
            Value = targetValue;
            Velocity = Vector4.Zero;
            return targetValue;
        }

        return TrackDampingRatio(targetValue, SpringStep.Ln2 / halfLife, 1f, deltaTime);
    }

    /// <summary>Oscillating step at <paramref name="frequencyHz"/> whose swing halves every <paramref name="halfLife"/> seconds.</summary>
    public Vector4 TrackHalfLife(Vector4 targetValue, float frequencyHz, float halfLife, float deltaTime)
    {
        if (halfLife < MathUtil.Epsilon)
        {
            Value = targetValue;
            Velocity = Vector4.Zero;
            return targetValue;
        }

        var omega = frequencyHz * MathUtil.TwoPi;
        return TrackDampingRatio(targetValue, omega, SpringStep.DampingRatioForHalfLife(omega, halfLife), deltaTime);
    }
}
