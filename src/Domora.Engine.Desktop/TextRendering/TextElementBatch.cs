using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.TextRendering;

/// <summary>
/// The text elements one camera sees, as one world-space mesh holding their glyph quads in drawing
/// order, so that they cost one draw: within a draw, blending composites triangles in index order,
/// as it did draw by draw. Rebuilt only when the order, an element's mesh or an element's transform
/// has changed since the last build, so a still frame uploads nothing.
/// </summary>
internal sealed class TextElementBatch : IDisposable
{
    private readonly List<Part> _built = new();

    // The mesh's channels, rewritten in place while the glyph counts stay: a moving camera turns the
    // icons' words every frame, and that must not allocate four arrays a frame.
    private Vector3[] _positions = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private uint[] _indices = [];

    /// <summary>The combined mesh, drawn at the identity transform.</summary>
    public Mesh Mesh { get; } = new() { Name = "Text Elements" };

    /// <summary>Whether a camera drew with the batch this frame; an unused batch is let go at the frame's end.</summary>
    public bool Used { get; set; }

    /// <summary>The combined mesh of <paramref name="elements"/> in their order, rebuilding it when stale.</summary>
    public Mesh Refresh(ReadOnlySpan<VisibleTextElement> elements)
    {
        if (!IsCurrent(elements))
        {
            Rebuild(elements);
        }

        return Mesh;
    }

    public void Dispose() => EngineObject.DestroyImmediate(Mesh);

    private bool IsCurrent(ReadOnlySpan<VisibleTextElement> elements)
    {
        if (elements.Length != _built.Count)
        {
            return false;
        }

        for (var i = 0; i < elements.Length; i++)
        {
            var built = _built[i];
            if (!ReferenceEquals(built.Mesh, elements[i].Mesh) || built.Version != built.Mesh.Version || built.Matrix != elements[i].Matrix)
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild(ReadOnlySpan<VisibleTextElement> elements)
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (ref readonly var element in elements)
        {
            vertexCount += element.Mesh.Vertices.Length;
            indexCount += element.Mesh.Indices.Length;
        }

        var positions = Sized(ref _positions, vertexCount);
        var uv = Sized(ref _uv, vertexCount);
        var colors = Sized(ref _colors, vertexCount);
        var indices = Sized(ref _indices, indexCount);
        var vertexStart = 0;
        var indexStart = 0;
        _built.Clear();
        foreach (ref readonly var element in elements)
        {
            var mesh = element.Mesh;
            var local = mesh.Vertices;
            for (var v = 0; v < local.Length; v++)
            {
                positions[vertexStart + v] = Vector3.Transform(local[v], element.Matrix);
            }

            mesh.Uv.CopyTo(uv, vertexStart);
            mesh.Colors.CopyTo(colors, vertexStart);
            var localIndices = mesh.Indices;
            for (var i = 0; i < localIndices.Length; i++)
            {
                indices[indexStart + i] = localIndices[i] + (uint)vertexStart;
            }

            vertexStart += local.Length;
            indexStart += localIndices.Length;
            _built.Add(new Part(mesh, mesh.Version, element.Matrix));
        }

        // Positions first: the other channels are checked against their count, and setting the
        // indices last marks the mesh changed once everything is in place.
        Mesh.Vertices = positions;
        Mesh.SetUv(uv);
        Mesh.SetColors(colors);
        Mesh.SetTriangles(indices);
    }

    private static T[] Sized<T>(ref T[] array, int length)
    {
        if (array.Length != length)
        {
            array = new T[length];
        }

        return array;
    }

    private readonly record struct Part(Mesh Mesh, int Version, Matrix4x4 Matrix);
}
