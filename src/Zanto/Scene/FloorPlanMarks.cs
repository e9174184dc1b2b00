using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Geometry;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>
/// The drawn signs of a floor's openings, as a floor plan draws them: a window is a pale pane between two
/// thin lines across the wall's band, a door a gap with its leaf and swing arc on the floor. All windows
/// of a floor share one mesh, all lines another.
/// </summary>
public sealed class FloorPlanMarks
{
    /// <summary>Width of a drawn line, in metres.</summary>
    public const float LineWidth = 0.05f;

    public static readonly Color PaneColour = new(0.8f, 0.9f, 0.97f, 1f);
    public static readonly Color LineColour = new(0.2f, 0.22f, 0.26f, 1f);

    // Above the room surfaces, below the room names.
    private const float Lift = 0.012f;

    private readonly QuadBuilder _panes = new();
    private readonly QuadBuilder _lines = new();

    /// <summary>The panes' renderer, or null when the floor has no window.</summary>
    public MeshRenderer? Panes { get; private set; }

    /// <summary>The lines' renderer, or null when the floor has no opening.</summary>
    public MeshRenderer? Lines { get; private set; }

    /// <summary>A window's pane from the floor up to <paramref name="top"/>, with a line along each face of the wall.</summary>
    public void AddWindow(Vector3 from, Vector3 to, float top, float thickness)
    {
        var along = Vector3.Normalize(to - from);
        var across = Vector3.Cross(along, Vector3.UnitY);
        var half = (to - from) / 2f;
        _panes.AddBox(from + half + (Vector3.UnitY * (top / 2f)), half, Vector3.UnitY * (top / 2f), across * (thickness / 2f));
        var lineY = Vector3.UnitY * (top + Lift);
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = across * (side * ((thickness / 2f) - (LineWidth / 2f)));
            _lines.AddStroke(from + offset + lineY, to + offset + lineY, LineWidth);
        }
    }

    /// <summary>
    /// A door hinged at <paramref name="hinge"/>, closing toward <paramref name="along"/> over
    /// <paramref name="width"/>, and swinging open toward <paramref name="opensTo"/>: its leaf stands open,
    /// the arc shows its path.
    /// </summary>
    public void AddDoor(Vector3 hinge, Vector3 along, Vector3 opensTo, float width)
    {
        var floorY = Vector3.UnitY * Lift;
        _lines.AddStroke(hinge + floorY, hinge + floorY + (opensTo * width), LineWidth);
        _lines.AddArc(hinge + floorY, width, along, opensTo, LineWidth * 0.6f);
    }

    /// <summary>Makes the floor's renderers under <paramref name="parent"/>; the lines are drawn unlit, so they stay crisp.</summary>
    public void Build(string floorId, Transform parent)
    {
        if (_panes.VertexCount > 0)
        {
            Panes = SceneObjects.CreateMesh("Windows:" + floorId, _panes.Build("Windows:" + floorId), DefaultMaterials.Lit(PaneColour));
            Panes.Transform.SetParent(parent);
        }

        if (_lines.VertexCount > 0)
        {
            Lines = SceneObjects.CreateMesh("PlanLines:" + floorId, _lines.Build("PlanLines:" + floorId), DefaultMaterials.Unlit(LineColour));
            Lines.Transform.SetParent(parent);
        }
    }

    /// <summary>The side a door opens to: into the room beside it, or the wall's left side when rooms lie on both.</summary>
    public static Vector3 DoorSide(IEnumerable<RoomData> rooms, Vector3 middle, Vector3 across, float width)
    {
        var probe = middle + (across * (width / 2f));
        var left = new Vector2(probe.X, probe.Z);
        return rooms.Any(r => PolygonTriangulator.Contains(r.Corners, left)) ? across : -across;
    }
}
