using System.Numerics;
using Domora.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Vector arrays that a shader reads through a sampler of the property's name: each becomes an RGBA32F
/// texture of at most <see cref="Width"/> texels a row (element i at (i mod width, i ÷ width)), so a
/// large array costs one sampler instead of four uniform components per element. A texture per material
/// and property, uploaded on every draw that reads it (the values change between the draws of a list).
/// </summary>
internal sealed unsafe class GlDataArrays(GL gl) : IDisposable
{
    /// <summary>Texels a row; within the 1024 texels OpenGL 3.3 promises for a texture's side.</summary>
    public const int Width = 1024;

    private readonly Dictionary<(Material Material, int PropertyId), (uint Handle, int Width, int Height)> _textures = new();
    private readonly List<(Material, int)> _dead = new();

    /// <summary>The texture holding <paramref name="values"/> for the material's property, uploaded now.</summary>
    public uint Upload(Material material, int propertyId, ReadOnlySpan<Vector4> values)
    {
        var width = Math.Clamp(values.Length, 1, Width);
        var height = Math.Max(1, (values.Length + Width - 1) / Width);
        _textures.TryGetValue((material, propertyId), out var entry);
        var handle = entry.Handle != 0 ? entry.Handle : gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, handle);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        if (entry.Width != width || entry.Height != height)
        {
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba32f, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.Float, null);
            GlTextures.SetSampling(gl, FilterMode.Point);
            _textures[(material, propertyId)] = (handle, width, height);
        }

        fixed (Vector4* p = values)
        {
            var full = values.Length / width;
            if (full > 0)
            {
                gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)width, (uint)full, PixelFormat.Rgba, PixelType.Float, p);
            }

            var rest = values.Length - (full * width);
            if (rest > 0)
            {
                gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, full, (uint)rest, 1, PixelFormat.Rgba, PixelType.Float, p + (full * width));
            }
        }

        return handle;
    }

    /// <summary>Frees the textures of destroyed materials.</summary>
    public void Sweep()
    {
        foreach (var (key, entry) in _textures)
        {
            if (!key.Material.IsAlive)
            {
                gl.DeleteTexture(entry.Handle);
                _dead.Add(key);
            }
        }

        foreach (var key in _dead)
        {
            _textures.Remove(key);
        }

        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            gl.DeleteTexture(entry.Handle);
        }

        _textures.Clear();
    }
}
