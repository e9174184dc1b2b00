using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>How much of the inverse object matrix an instanced program reads per instance.</summary>
internal enum InstanceInverse
{
    /// <summary>None: the program does not read <c>_WorldToObject</c>.</summary>
    None,

    /// <summary>Only its upper-left 3 × 3 (normals): three columns of three.</summary>
    Normal,

    /// <summary>The whole matrix: four columns of four.</summary>
    Full,
}

/// <summary>
/// The per-instance data of instanced draws: each instance's object-to-world matrix as its first three
/// rows (attribute locations 8 to 10; an object matrix's last row is always 0, 0, 0, 1) and as much
/// of its inverse as the program reads (from location 12). A software driver fetches every attribute
/// for every vertex, so each one left out is saved 24 times per cube.
/// The instanced draws of a frame keep their buffers by their order in the frame: a draw whose
/// matrices are those it had the frame before neither inverts nor uploads them again.
/// </summary>
internal sealed unsafe class GlInstanceBuffer(GL gl) : IDisposable
{
    public const uint ObjectToWorldLocation = 8;
    public const uint WorldToObjectLocation = 12;

    private const int ModelFloats = 12;

    private readonly List<Slot> _slots = new();
    private float[] _staging = new float[64 * (ModelFloats + 16)];
    private int _used;

    /// <summary>Whether every matrix has the last row 0, 0, 0, 1, which the instance layout leaves out.</summary>
    public static bool AllAffine(ReadOnlySpan<Matrix4x4> models)
    {
        foreach (ref readonly var m in models)
        {
            if (m.M14 != 0f || m.M24 != 0f || m.M34 != 0f || m.M44 != 1f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts a frame: its instanced draws take the kept buffers from the first on.</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>Lets go of the buffers of draws this frame no longer made.</summary>
    public void EndFrame()
    {
        for (var i = _used; i < _slots.Count; i++)
        {
            gl.DeleteBuffer(_slots[i].Buffer);
        }

        _slots.RemoveRange(_used, _slots.Count - _used);
    }

    /// <summary>
    /// Makes the instances' data current (uploading it only when the matrices or the layout differ from
    /// this draw's last frame) and points the bound vertex array's instance attributes at it.
    /// <paramref name="models"/> must pass <see cref="AllAffine"/>.
    /// </summary>
    public void Upload(ReadOnlySpan<Matrix4x4> models, InstanceInverse inverse)
    {
        if (_used == _slots.Count)
        {
            _slots.Add(new Slot(gl.GenBuffer()));
        }

        var slot = _slots[_used++];
        var stride = (uint)(FloatsPerInstance(inverse) * sizeof(float));
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, slot.Buffer);
        // Bit for bit: a matrix entry going from 0 to -0 is a change too.
        if (slot.Inverse != inverse || !MemoryMarshal.AsBytes(models).SequenceEqual(MemoryMarshal.AsBytes(slot.Models.AsSpan(0, slot.Count))))
        {
            Store(slot, models, inverse);
        }

        for (uint row = 0; row < 3; row++)
        {
            Point(ObjectToWorldLocation + row, 4, stride, row * 4);
        }

        var columns = inverse switch { InstanceInverse.Normal => 3u, InstanceInverse.Full => 4u, _ => 0u };
        for (uint column = 0; column < columns; column++)
        {
            Point(WorldToObjectLocation + column, (int)columns, stride, ModelFloats + (column * columns));
        }

        // The mesh's vertex array may have been pointed at a wider layout by another program.
        gl.DisableVertexAttribArray(ObjectToWorldLocation + 3);
        for (var column = columns; column < 4; column++)
        {
            gl.DisableVertexAttribArray(WorldToObjectLocation + column);
        }
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            gl.DeleteBuffer(slot.Buffer);
        }

        _slots.Clear();
    }

    private static int FloatsPerInstance(InstanceInverse inverse) => ModelFloats + inverse switch
    {
        InstanceInverse.Normal => 9,
        InstanceInverse.Full => 16,
        _ => 0,
    };

    private void Store(Slot slot, ReadOnlySpan<Matrix4x4> models, InstanceInverse inverse)
    {
        var perInstance = FloatsPerInstance(inverse);
        var needed = models.Length * perInstance;
        if (_staging.Length < needed)
        {
            Array.Resize(ref _staging, Math.Max(_staging.Length * 2, needed));
        }

        var staging = _staging.AsSpan(0, needed);
        for (var i = 0; i < models.Length; i++)
        {
            Pack(models[i], inverse, staging.Slice(i * perInstance, perInstance));
        }

        fixed (float* data = staging)
        {
            // A fresh store: the driver need not wait for last frame's draw to finish reading.
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(needed * sizeof(float)), data, BufferUsageARB.StreamDraw);
        }

        slot.Remember(models, inverse);
    }

    // GL reads a matrix column by column, and System.Numerics keeps a GL column as a row (M11..M14 is
    // column 0): the first three GL rows are the numerics columns 1 to 3, the inverse's GL columns its rows.
    private static void Pack(in Matrix4x4 m, InstanceInverse inverse, Span<float> o)
    {
        o[0] = m.M11; o[1] = m.M21; o[2] = m.M31; o[3] = m.M41;
        o[4] = m.M12; o[5] = m.M22; o[6] = m.M32; o[7] = m.M42;
        o[8] = m.M13; o[9] = m.M23; o[10] = m.M33; o[11] = m.M43;
        if (inverse == InstanceInverse.None)
        {
            return;
        }

        // The same inverse the per-draw uniform gets, so batched and single draws match to the bit.
        var w = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        if (inverse == InstanceInverse.Normal)
        {
            o[12] = w.M11; o[13] = w.M12; o[14] = w.M13;
            o[15] = w.M21; o[16] = w.M22; o[17] = w.M23;
            o[18] = w.M31; o[19] = w.M32; o[20] = w.M33;
            return;
        }

        o[12] = w.M11; o[13] = w.M12; o[14] = w.M13; o[15] = w.M14;
        o[16] = w.M21; o[17] = w.M22; o[18] = w.M23; o[19] = w.M24;
        o[20] = w.M31; o[21] = w.M32; o[22] = w.M33; o[23] = w.M34;
        o[24] = w.M41; o[25] = w.M42; o[26] = w.M43; o[27] = w.M44;
    }

    private void Point(uint location, int size, uint stride, uint offsetFloats)
    {
        gl.EnableVertexAttribArray(location);
        gl.VertexAttribPointer(location, size, VertexAttribPointerType.Float, false, stride, (void*)(offsetFloats * sizeof(float)));
        gl.VertexAttribDivisor(location, 1);
    }

    // One draw's buffer and the matrices it holds.
    private sealed class Slot(uint buffer)
    {
        public uint Buffer { get; } = buffer;

        public Matrix4x4[] Models { get; private set; } = [];

        public int Count { get; private set; }

        public InstanceInverse Inverse { get; private set; }

        public void Remember(ReadOnlySpan<Matrix4x4> models, InstanceInverse inverse)
        {
            if (Models.Length < models.Length)
            {
                Models = new Matrix4x4[Math.Max(models.Length, Models.Length * 2)];
            }

            models.CopyTo(Models);
            Count = models.Length;
            Inverse = inverse;
        }
    }
}
