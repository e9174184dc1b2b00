using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>A directional light shining along its object's forward (+z) axis; the pipeline uses the first enabled one.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set => SetDrawnValue(ref field, value); } = Color.White;

    public float Intensity { get; set => SetDrawnValue(ref field, value); } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable()
    {
        World.Current.Lights.Add(this);
        World.Current.MarkFrameDirty();
    }

    protected internal override void OnDisable()
    {
        World.Current.Lights.Remove(this);
        World.Current.MarkFrameDirty();
    }
}
