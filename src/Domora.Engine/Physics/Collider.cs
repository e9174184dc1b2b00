using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Physics;

/// <summary>A shape on a scene object that picking and bounds queries see while it is enabled.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public abstract Bounds Bounds { get; }
}
