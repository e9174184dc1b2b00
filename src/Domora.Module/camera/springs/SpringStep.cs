using System.Numerics;

namespace Zanto.Maths;

/// <summary>
/// The scalars of one implicit Euler step of a damped spring, shared by every spring type; vector
/// springs apply the same scalars to each component.
/// </summary>
internal readonly struct SpringStep
{
    /// <summary>ln 2: turns a half-life into the angular frequency of a critically damped spring.</summary>
    public const float Ln2 = 0.6931472f;

    private readonly float _f;
    private readonly float _h;
    private readonly float _hh;
    private readonly float _d;
    private readonly float _dt;

    public SpringStep(float angularFrequency, float dampingRatio, float deltaTime)
    {
        _dt = deltaTime;
        _f = 1f + 2f * deltaTime * dampingRatio * angularFrequency;
        _h = deltaTime * angularFrequency * angularFrequency;
        _hh = deltaTime * _h;
        _d = 1f / (_f + _hh);
    }

    public void Advance(ref float x, ref float v, float target)
    {
        var delta = target - x;
        var nx = (_f * x + _dt * v + _hh * target) * _d;
        v = (v + _h * delta) * _d;
        x = nx;
    }

    public void Advance(ref Vector2 x, ref Vector2 v, Vector2 target)
    {
        var delta = target - x;
        var nx = (_f * x + _dt * v + _hh * target) * _d;
        v = (v + _h * delta) * _d;
        x = nx;
    }

    public void Advance(ref Vector3 x, ref Vector3 v, Vector3 target)
    {
        var delta = target - x;
        var nx = (_f * x + _dt * v + _hh * target) * _d;
        v = (v + _h * delta) * _d;
        x = nx;
    }

    public void Advance(ref Vector4 x, ref Vector4 v, Vector4 target)
    {
        var delta = target - x;
        var nx = (_f * x + _dt * v + _hh * target) * _d;
        v = (v + _h * delta) * _d;
        x = nx;
    }

    /// <summary>Damping ratio at which an oscillation of <paramref name="angularFrequency"/> halves every <paramref name="halfLife"/> seconds.</summary>
    public static float DampingRatioForHalfLife(float angularFrequency, float halfLife) => Ln2 / (angularFrequency * halfLife);
}
