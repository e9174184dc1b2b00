using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.TextRendering;

/// <summary>
/// The engine mesh of each text element, rebuilt from its glyph quads only when the element or the
/// atlas has changed since the last build. Meshes of destroyed elements are destroyed, so the backend
/// frees their GPU copies.
/// </summary>
internal sealed class TextElementMeshes(TextMeshBuilder builder) : IDisposable
{
    private readonly Dictionary<TextElement, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextElement> _dead = new();

    /// <summary>The builder's atlas, whose growth stales every mesh built before it.</summary>
    public GlyphAtlas Atlas => builder.Atlas;

    /// <summary>The mesh of <paramref name="element"/> as it is now, rebuilding it when stale.</summary>
    public Mesh Refresh(TextElement element)
    {
        if (!_entries.TryGetValue(element, out var entry))
        {
            entry = new Entry(new TextMesh(), new Mesh { Name = "Text " + element.Name });
            _entries.Add(element, entry);
        }

        if (!builder.IsCurrent(element, entry.Quads))
        {
            builder.Build(element, entry.Quads);
            CopyInto(entry.Quads, entry.Mesh);
        }

        return entry.Mesh;
    }

    /// <summary>Forgets destroyed elements and destroys their meshes.</summary>
    public void Sweep()
    {
        foreach (var (element, entry) in _entries)
        {
            if (!element.IsAlive)
            {
                EngineObject.DestroyImmediate(entry.Mesh);
                _dead.Add(element);
            }
        }

        foreach (var element in _dead)
        {
            _entries.Remove(element);
        }

        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            EngineObject.DestroyImmediate(entry.Mesh);
        }

        _entries.Clear();
    }

    private static void CopyInto(TextMesh quads, Mesh mesh)
    {
        var count = quads.Vertices.Count;
        var positions = new Vector3[count];
        var uv = new Vector2[count];
        var colors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var v = quads.Vertices[i];
            positions[i] = v.Position;
            uv[i] = v.Uv;
            colors[i] = Color.FromVector4(v.Color);
        }

        // Positions first: the other channels are checked against their count, and setting the
        // indices last marks the mesh changed once everything is in place.
        mesh.Vertices = positions;
        mesh.SetUv(uv);
        mesh.SetColors(colors);
        mesh.SetTriangles(quads.Indices.ToArray());
    }

    private sealed record Entry(TextMesh Quads, Mesh Mesh);
}
