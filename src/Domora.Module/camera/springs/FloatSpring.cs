namespace Zanto.Maths;

/// <summary>A critically dampable spring on a float; a zero record rests at zero, not completed.</summary>
public struct FloatSpring
{
    public float Value;
    public float Velocity;
    private bool completed;

    /// <summary>Whether the value has arrived at its target (see <see cref="Springs"/>).</summary>
    public bool Completed
    {
        readonly get => completed;
        set => completed = value;
    }

    public void Reset()
    {
        Value = 0f;
        Velocity = 0f;
        completed = false;
    }

    public void Reset(float initValue)
    {
        Value = initValue;
        Velocity = 0f;
        completed = false;
    }

    public void Reset(float initValue, float initVelocity)
    {
        Value = initValue;
        Velocity = initVelocity;
        completed = false;
    }

    /// <summary>One step toward <paramref name="targetValue"/>; snaps onto it once both gap and velocity are below <see cref="MathUtil.Epsilon"/>.</summary>
    public float TrackDampingRatio(float targetValue, float angularFrequency, float dampingRatio, float deltaTime)
    {
        var epsilon = MathUtil.Epsilon;
        if (angularFrequency < epsilon)
        {
            Velocity = 0f;
            return Value;
        }

        var delta = targetValue - Value;
        new SpringStep(angularFrequency, dampingRatio, deltaTime).Advance(ref Value, ref Velocity, targetValue);

        // A signed test: only a velocity up the axis keeps a spring that is within ε of its target moving.
        if (Velocity < epsilon && MathF.Abs(delta) < epsilon)
        {
            Velocity = 0f;
            Value = targetValue;
        }

        return Value;
    }

    /// <summary>Critically damped step that closes half the gap every <paramref name="halfLife"/> seconds; a half-life below ε jumps.</summary>
    public float TrackExponential(float targetValue, float halfLife, float deltaTime)
    {
        if (halfLife < MathUtil.Epsilon)
        {
            Value = targetValue;
            Velocity = 0f;
            return targetValue;
        }

        return TrackDampingRatio(targetValue, SpringStep.Ln2 / halfLife, 1f, deltaTime);
    }

    /// <summary>Oscillating step at <paramref name="frequencyHz"/> whose swing halves every <paramref name="halfLife"/> seconds.</summary>
    public float TrackHalfLife(float targetValue, float frequencyHz, float halfLife, float deltaTime)
    {
        if (halfLife < MathUtil.Epsilon)
        {
            Value = targetValue;
            Velocity = 0f;
            return targetValue;
        }

        var omega = frequencyHz * MathUtil.TwoPi;
        return TrackDampingRatio(targetValue, omega, SpringStep.DampingRatioForHalfLife(omega, halfLife), deltaTime);
    }
}
