using System.Numerics;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// The per-instance data of instanced draws: each instance's object-to-world matrix (attribute
/// locations 8 to 11, one column each) and its inverse (12 to 15), streamed into one buffer per draw.
/// </summary>
internal sealed unsafe class GlInstanceBuffer(GL gl) : IDisposable
{
    public const uint ObjectToWorldLocation = 8;
    public const uint WorldToObjectLocation = 12;

    private const int MatricesPerInstance = 2;
    private static readonly uint Stride = (uint)(MatricesPerInstance * sizeof(Matrix4x4));

    private Matrix4x4[] _staging = new Matrix4x4[2 * 64];
    private uint _buffer;

    /// <summary>
    /// Uploads the instances' matrices and points the bound vertex array's instance attributes at them.
    /// </summary>
    public void Upload(ReadOnlySpan<Matrix4x4> models)
    {
        var needed = models.Length * MatricesPerInstance;
        if (_staging.Length < needed)
        {
            Array.Resize(ref _staging, Math.Max(_staging.Length * 2, needed));
        }

        for (var i = 0; i < models.Length; i++)
        {
            _staging[2 * i] = models[i];
            _staging[(2 * i) + 1] = Matrix4x4.Invert(models[i], out var inverse) ? inverse : Matrix4x4.Identity;
        }

        if (_buffer == 0)
        {
            _buffer = gl.GenBuffer();
        }

        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _buffer);
        fixed (Matrix4x4* data = _staging)
        {
            // A fresh store each draw: the driver need not wait for the previous draw to finish reading.
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(needed * sizeof(Matrix4x4)), data, BufferUsageARB.StreamDraw);
        }

        for (uint column = 0; column < 4; column++)
        {
            Point(ObjectToWorldLocation + column, column * 4);
            Point(WorldToObjectLocation + column, 16 + (column * 4));
        }
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            gl.DeleteBuffer(_buffer);
            _buffer = 0;
        }
    }

    private void Point(uint location, uint offsetFloats)
    {
        gl.EnableVertexAttribArray(location);
        gl.VertexAttribPointer(location, 4, VertexAttribPointerType.Float, false, Stride, (void*)(offsetFloats * sizeof(float)));
        gl.VertexAttribDivisor(location, 1);
    }
}
