using System.Numerics;

namespace Zanto.Maths;

/// <summary>
/// A damped spring on a rotation, stepped on its (x, y, z, w) components and normalised on the way
/// out; it always takes the shorter way round. A zero record rests at zero, not completed.
/// </summary>
public struct QuaternionSpring
{
    public Vector4 ValueVec;
    public Vector4 VelocityVec;
    private bool completed;

    /// <summary>Whether the rotation has arrived at its target (see <see cref="Springs"/>).</summary>
    public bool Completed
    {
        readonly get => completed;
        set => completed = value;
    }

    public void Reset(Quaternion initValue)
    {
        ValueVec = ToVector(initValue);
        VelocityVec = Vector4.Zero;
        completed = false;
    }

    public Quaternion TrackDampingRatio(Quaternion targetValue, float angularFrequency, float dampingRatio, float deltaTime) =>
        TrackDampingRatio(ToVector(targetValue), angularFrequency, dampingRatio, deltaTime);

    /// <summary>One step toward the rotation whose components are <paramref name="targetValue"/>; returns the normalised value.</summary>
    public Quaternion TrackDampingRatio(Vector4 targetValue, float angularFrequency, float dampingRatio, float deltaTime)
    {
        var epsilon = MathUtil.Epsilon;
        if (Vector4.Dot(ValueVec, targetValue) < 0f)
        {
            targetValue = -targetValue;
        }

        if (angularFrequency < epsilon)
        {
            VelocityVec = Vector4.Zero;
            return Normalized(ValueVec);
        }

        var delta = targetValue - ValueVec;
        new SpringStep(angularFrequency, dampingRatio, deltaTime).Advance(ref ValueVec, ref VelocityVec, targetValue);
        if (VelocityVec.Length() < epsilon && delta.Length() < epsilon)
        {
            VelocityVec = Vector4.Zero;
            ValueVec = targetValue;
        }

        return Normalized(ValueVec);
    }

    /// <summary>Critically damped step with a half-life; a half-life below ε jumps.</summary>
    public Quaternion TrackExponential(Quaternion targetValue, float halfLife, float deltaTime)
    {
        if (halfLife < MathUtil.Epsilon)
        {
            ValueVec = ToVector(targetValue);
            VelocityVec = Vector4.Zero;
            return Normalized(ValueVec);
        }

        return TrackDampingRatio(targetValue, SpringStep.Ln2 / halfLife, 1f, deltaTime);
    }

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    // A value that has collapsed toward zero has no direction; it reads as the zero rotation.
    private static Quaternion Normalized(Vector4 v)
    {
        var lengthSquared = v.LengthSquared();
        if (lengthSquared < MathUtil.Epsilon)
        {
            return default;
        }

        var n = v / MathF.Sqrt(lengthSquared);
        return new Quaternion(n.X, n.Y, n.Z, n.W);
    }
}
