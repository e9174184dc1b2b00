using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Physics;

namespace Zanto.Cameras;

/// <summary>
/// Keeps the camera's offset inside a rectangle on the ground plane, taken from a box collider placed
/// around the house. The first clamp caches the box and switches the collider off.
/// </summary>
public class CameraBoundaries : Behaviour
{
    /// <summary>Shape of the bounds.</summary>
    public enum Type
    {
        Rectangle = 0,
    }

    /// <summary>What is clamped.</summary>
    public enum Mode
    {
        /// <summary>The camera's centre point (its offset).</summary>
        CameraCenter = 0,
    }

    /// <summary>Setting: shape of the bounds.</summary>
    public Type type = Type.Rectangle;

    /// <summary>Setting: the collider shown as the bounds in the development view.</summary>
    public Collider? bounderiesCollider;

    /// <summary>Setting: the box whose extent gives the rectangle.</summary>
    public BoxCollider? boxCollider;

    /// <summary>Setting: draw the bounds in the development view.</summary>
    public bool drawGizmos;

    /// <summary>The cached rectangle, flattened onto the ground.</summary>
    public Bounds bounds;

    /// <summary>Setting: what is clamped.</summary>
    public Mode mode = Mode.CameraCenter;

    /// <summary>
    /// <paramref name="p"/> moved horizontally to the nearest point of the rectangle on the ground at
    /// <paramref name="groundHeight"/>; its height never changes.
    /// </summary>
    public Vector3 ClampInBoundsXZ(Vector3 p, out bool isInBoundaries, float groundHeight)
    {
        isInBoundaries = true;
        if (!TryRefreshBounds())
        {
            return p;
        }

        bounds = new Bounds(bounds.Center with { Y = groundHeight }, bounds.Extents with { Y = 0f });
        if (bounds.Contains(new Vector3(p.X, groundHeight, p.Z)))
        {
            return p;
        }

        isInBoundaries = false;
        return Vector3.Clamp(p, bounds.Min, bounds.Max) with { Y = p.Y };
    }

    /// <summary>The same for a ground plane at depth <paramref name="groundHeight"/> along z: y and z change roles.</summary>
    public Vector3 ClampInBoundsXY(Vector3 p, out bool isInBoundaries, float groundHeight)
    {
        isInBoundaries = true;
        if (!TryRefreshBounds())
        {
            return p;
        }

        bounds = new Bounds(bounds.Center with { Z = groundHeight }, bounds.Extents with { Z = 0f });
        if (bounds.Contains(new Vector3(p.X, p.Y, groundHeight)))
        {
            return p;
        }

        isInBoundaries = false;
        return Vector3.Clamp(p, bounds.Min, bounds.Max) with { Z = p.Z };
    }

    // The collider is switched off after its box is cached, so it takes no part in picking; turning it
    // back on makes the next clamp read the box again.
    private bool TryRefreshBounds()
    {
        if (type != Type.Rectangle || !EngineObject.Alive(boxCollider))
        {
            return false;
        }

        if (boxCollider.Enabled)
        {
            bounds = boxCollider.Bounds;
            boxCollider.Enabled = false;
        }

        return true;
    }
}
