/*
 * Keeps a GL vertex array, vertex buffer and index buffer for each mesh that has been drawn, and
 * refills them when the mesh's version moves on. Bind is the way in: it finds or creates the
 * mesh's entry, binds its vertex array and calls Upload if the stored version is out of date.
 * Sweep and Dispose give the GL objects back through Delete. The calls are made on the GL instance
 * passed in, so its context must be current.
 */
using Domora.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Vertex arrays of the engine's meshes, uploaded on first draw and again when the mesh changes.
/// Vertices interleave position (location 0), normal (1), texture coordinates (2) and colour (3).
/// </summary>
internal sealed unsafe class GlMeshes(GL gl) : IDisposable
{
    private const int FloatsPerVertex = 12;

    private readonly Dictionary<Mesh, Entry> _meshes = new();
    /// <summary>
    /// Filled and emptied within one Sweep; kept as a field so that the list's storage is reused.
    /// </summary>
    private readonly List<Mesh> _dead = new();
    private uint _empty;

    /// <summary>A vertex array with no attributes, for procedural draws (the core profile needs one bound).</summary>
    public uint Empty => _empty != 0 ? _empty : _empty = gl.GenVertexArray();

    /// <summary>Binds the mesh's vertex array, uploading it first when needed.</summary>
    public void Bind(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            // Version -1 marks an entry with nothing uploaded, so the comparison below sends a new
            // mesh to Upload.
            entry = new Entry(gl.GenVertexArray(), gl.GenBuffer(), gl.GenBuffer(), -1);
        }

        // Must come before Upload: the index buffer binding and the attribute pointers are
        // recorded in whichever vertex array is bound. It also stays bound for the caller's draw.
        gl.BindVertexArray(entry.Vao);
        if (entry.Version != mesh.Version)
        {
            Upload(mesh, entry);
            _meshes[mesh] = entry with { Version = mesh.Version };
        }
    }

    /// <summary>Frees the vertex arrays of destroyed meshes.</summary>
    public void Sweep()
    {
        foreach (var (mesh, entry) in _meshes)
        {
            if (!mesh.IsAlive)
            {
                Delete(entry);
                _dead.Add(mesh);
            }
        }

        // Removal waits until the loop above has ended, so the dictionary is not changed while it
        // is being enumerated.
        foreach (var mesh in _dead)
        {
            _meshes.Remove(mesh);
        }

        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            Delete(entry);
        }

        _meshes.Clear();
        if (_empty != 0)
        {
            gl.DeleteVertexArray(_empty);
        }
    }

    private void Upload(Mesh mesh, Entry entry)
    {
        var vertices = mesh.Vertices;
        var data = new float[vertices.Length * FloatsPerVertex];
        for (var i = 0; i < vertices.Length; i++)
        {
            // Vertex 2 starts at float 24, so its normal is at 27, its texture coordinates at 30
            // and its colour at 32 to 35.
            var o = i * FloatsPerVertex;
            data[o] = vertices[i].X;
            data[o + 1] = vertices[i].Y;
            data[o + 2] = vertices[i].Z;
            // Without normals these floats keep the zeros of the new array, as do missing texture
            // coordinates; missing colours become white instead.
            if (mesh.Normals.Length > 0)
            {
                data[o + 3] = mesh.Normals[i].X;
                data[o + 4] = mesh.Normals[i].Y;
                data[o + 5] = mesh.Normals[i].Z;
            }

            if (mesh.Uv.Length > 0)
            {
                data[o + 6] = mesh.Uv[i].X;
                data[o + 7] = mesh.Uv[i].Y;
            }

            var c = mesh.Colors.Length > 0 ? mesh.Colors[i] : Maths.Color.White;
            data[o + 8] = c.R;
            data[o + 9] = c.G;
            data[o + 10] = c.B;
            data[o + 11] = c.A;
        }

        gl.BindBuffer(BufferTargetARB.ArrayBuffer, entry.Vbo);
        gl.BufferData<float>(BufferTargetARB.ArrayBuffer, data, BufferUsageARB.StaticDraw);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, entry.Ebo);
        gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, mesh.Indices, BufferUsageARB.StaticDraw);
        // The stride is 48 bytes; the offsets below are in floats, so colour at 8 becomes byte 32.
        // They must match the layout written in the loop.
        const uint stride = FloatsPerVertex * sizeof(float);
        Attribute(0, 3, 0);
        Attribute(1, 3, 3);
        Attribute(2, 2, 6);
        Attribute(3, 4, 8);

        void Attribute(uint location, int size, int offsetFloats)
        {
            gl.EnableVertexAttribArray(location);
            gl.VertexAttribPointer(location, size, VertexAttribPointerType.Float, false, stride, (void*)(offsetFloats * sizeof(float)));
        }
    }

    private void Delete(Entry entry)
    {
        gl.DeleteVertexArray(entry.Vao);
        gl.DeleteBuffer(entry.Vbo);
        gl.DeleteBuffer(entry.Ebo);
    }

    private readonly record struct Entry(uint Vao, uint Vbo, uint Ebo, int Version);
}
