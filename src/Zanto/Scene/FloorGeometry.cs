using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Zanto.Scene;

/// <summary>
/// A floor's slab, walls and room surfaces drawn as one merged mesh with a white lit material, each
/// part coloured by its own renderer's material, so the floor costs one draw instead of one per object.
/// The parts keep their renderers (disabled), which hold their meshes and the colours tinting and
/// dimming put on them; the selected room's renderer is drawn on its own instead of in the merge, so
/// the outline has a renderer of just that room.
/// </summary>
public sealed class FloorGeometry
{
    private readonly GameObject _floorRoot;
    private readonly string _name;
    private readonly List<(MeshRenderer Renderer, string? RoomId)> _sources = new();
    private readonly StaticMeshMerger _merger = new();
    private readonly Material _material = DefaultMaterials.Lit(Color.White);
    private readonly List<MeshRenderer> _drawn = new();
    private List<MergedMesh> _merged = new();
    private Color[] _colours = [];
    private int[] _partOf = [];
    private string? _apartRoomId;
    private bool _built;

    public FloorGeometry(GameObject floorRoot)
    {
        _floorRoot = floorRoot;
        _name = "Static:" + floorRoot.Name;
        _material.Name = "Floor surfaces";
    }

    /// <summary>The renderers drawing the merged meshes (one per material and topology).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _drawn;

    /// <summary>The merged meshes with where each part's vertices sit in them.</summary>
    public IReadOnlyList<MergedMesh> Merged => _merged;

    /// <summary>The part number <paramref name="source"/> has in <see cref="Merged"/>, or -1 when it is drawn on its own or was never added.</summary>
    public int PartOf(MeshRenderer source)
    {
        var i = _sources.FindIndex(s => ReferenceEquals(s.Renderer, source));
        return i >= 0 && _built ? _partOf[i] : -1;
    }

    /// <summary>Adds a slab, wall or room renderer, a direct child of the floor's object; rooms name their id.</summary>
    public void Add(MeshRenderer source, string? roomId = null)
    {
        _sources.Add((source, roomId));
        _built = false;
    }

    /// <summary>
    /// Brings the merge in line with its parts: rebuilt when the room kept apart changed, else only the
    /// colours of parts whose material colour changed are rewritten.
    /// </summary>
    public void Sync(string? selectedRoomId)
    {
        var apart = _sources.Any(s => s.RoomId is not null && s.RoomId == selectedRoomId) ? selectedRoomId : null;
        if (!_built || apart != _apartRoomId)
        {
            Rebuild(apart);
            return;
        }

        for (var i = 0; i < _sources.Count; i++)
        {
            var colour = ColourOf(_sources[i].Renderer);
            if (colour != _colours[i])
            {
                _colours[i] = colour;
                foreach (var merged in _merged)
                {
                    merged.SetPartColour(_partOf[i], colour);
                }
            }
        }
    }

    private void Rebuild(string? apart)
    {
        foreach (var renderer in _drawn)
        {
            EngineObject.Destroy(renderer.Mesh);
            EngineObject.Destroy(renderer.GameObject);
        }

        _drawn.Clear();
        _merger.Clear();
        _colours = new Color[_sources.Count];
        _partOf = new int[_sources.Count];
        for (var i = 0; i < _sources.Count; i++)
        {
            var (renderer, roomId) = _sources[i];
            var keptApart = roomId is not null && roomId == apart;
            renderer.Enabled = keptApart;
            _colours[i] = ColourOf(renderer);
            _partOf[i] = keptApart ? -1 : _merger.Add(renderer.Mesh!, LocalPlacement(renderer.Transform), _material, _colours[i]);
        }

        _merged = _merger.Build(_name);
        foreach (var merged in _merged)
        {
            var renderer = SceneObjects.CreateMesh(_name, merged.Mesh, merged.Material);
            renderer.Transform.SetParent(_floorRoot.Transform, worldPositionStays: false);
            _drawn.Add(renderer);
        }

        _apartRoomId = apart;
        _built = true;
    }

    private static Color ColourOf(MeshRenderer renderer) => renderer.SharedMaterial!.GetColor("_Color");

    /// <summary>The part's placement relative to the floor's object, whose child it is.</summary>
    private static Matrix4x4 LocalPlacement(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
