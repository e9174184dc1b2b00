namespace Domora.Engine.Tweening;

/// <summary>Easing curves: how a tween's progress t in [0, 1] maps to the share of the way from start to end.</summary>
public enum Ease
{
    /// <summary>f(t) = t.</summary>
    Linear,

    /// <summary>f(t) = t².</summary>
    InQuad,

    /// <summary>Quadratic ease-out, f(t) = 1 − (1 − t)²: fast start, gentle arrival.</summary>
    OutQuad,

    /// <summary>InQuad for the first half, OutQuad for the second.</summary>
    InOutQuad,
}

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>The curve's value at progress <paramref name="t"/>, which is clamped to [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing curve"),
        };
    }
}
