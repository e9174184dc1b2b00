using System.Numerics;

namespace Zanto.Maths;

/// <summary>A damped spring on a 3-vector; a zero record rests at zero, not completed.</summary>
public struct Vector3Spring
{
    public Vector3 Value;
#pragma warning disable CS0169 // Layout padding, kept so the record matches its 4-float-aligned form.
    private float m_padding0;
#pragma warning restore CS0169
    public Vector3 Velocity;
#pragma warning disable CS0169
    private float m_padding1;
#pragma warning restore CS0169
    private bool completed;

    /// <summary>Whether the value has arrived at its target (see <see cref="Springs"/>).</summary>
    public bool Completed
    {
        readonly get => completed;
        set => completed = value;
    }

    public void Reset(Vector3 initValue)
    {
        Value = initValue;
        Velocity = Vector3.Zero;
        completed = false;
    }

    /// <summary>One step toward <paramref name="targetValue"/>; snaps once gap and velocity are both shorter than <see cref="MathUtil.Epsilon"/>.</summary>
    public Vector3 TrackDampingRatio(Vector3 targetValue, float angularFrequency, float dampingRatio, float deltaTime)
    {
        var epsilon = MathUtil.Epsilon;
        if (angularFrequency < epsilon)
        {
            Velocity = Vector3.Zero;
            return Value;
        }

        var delta = targetValue - Value;
        new SpringStep(angularFrequency, dampingRatio, deltaTime).Advance(ref Value, ref Velocity, targetValue);
        if (Velocity.Length() < epsilon && delta.Length() < epsilon)
        {
            Velocity = Vector3.Zero;
            Value = targetValue;
        }

        return Value;
    }

    /// <summary>Critically damped step with a half-life; a half-life below ε jumps.</summary>
    public Vector3 TrackExponential(Vector3 targetValue, float halfLife, float deltaTime)
    {
        if (halfLife < MathUtil.Epsilon)
        {
            Value = targetValue;
            Velocity = Vector3.Zero;
            return targetValue;
        }

        return TrackDampingRatio(targetValue, SpringStep.Ln2 / halfLife, 1f, deltaTime);
    }
}
