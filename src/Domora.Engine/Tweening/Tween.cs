namespace Domora.Engine.Tweening;

/// <summary>One running float tween; pooled, so a handle checks <see cref="Version"/> before touching it.</summary>
internal sealed class Tween
{
    public int Version;
    public bool Running;
    public float From;
    public float To;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    public object? Target;
    public Action<float>? OnUpdate;
    public Action? OnEnd;

    public float ValueAt(float elapsed)
    {
        var t = Duration > 0f ? elapsed / Duration : 1f;
        var k = Easing.Evaluate(Ease, t);
        return k >= 1f ? To : From + (To - From) * k;
    }
}
