using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Physics;

/// <summary>A box in the object's local space, given by its centre and full size.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The local box moved by the object's transform, as a world axis-aligned box.</summary>
    public override Bounds Bounds => new Bounds(Center, Size * 0.5f).Transformed(Transform.LocalToWorldMatrix);
}
