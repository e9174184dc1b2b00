/*
 * Keeps one GL object per engine texture and hands out the handle to bind for sampling. Sample
 * picks the path by the texture's type: a render texture goes through Target, which makes its
 * framebuffer on first use, pixel and coverage textures go through an Upload overload, and
 * anything else gets White. Each Upload compares the version stored with the handle to the
 * source's current one, so an unchanged texture costs a dictionary lookup. Sweep drops the entries
 * whose engine object is no longer alive, and Dispose deletes the GL objects still held.
 * Everything here needs the GL context current on the calling thread.
 */
using Domora.Engine.Logging;
using Domora.Engine.Rendering;
using Silk.NET.OpenGL;
using Texture = Domora.Engine.Rendering.Texture;

namespace Domora.Engine.Desktop.Gl;

/// <summary>GL copies of the engine's textures, render textures and glyph coverage, created on first use and freed once the engine object is destroyed.</summary>
internal sealed unsafe class GlTextures(GL gl) : IDisposable
{
    /// <summary>
    /// Version is that of the pixels last sent to GL; a different one on the texture makes the next
    /// Upload send them again under the same handle.
    /// </summary>
    private readonly Dictionary<Texture2D, (uint Handle, int Version)> _textures = new();
    private readonly Dictionary<RenderTexture, GlRenderTarget> _targets = new();
    private readonly Dictionary<CoverageTexture, (uint Handle, int Version, int Height)> _coverage = new();
    /// <summary>
    /// Sweep gathers dead keys in these three lists while it enumerates a dictionary and removes
    /// them afterwards. They are fields so that a sweep need not allocate new lists, and are empty
    /// between sweeps.
    /// </summary>
    private readonly List<Texture2D> _deadTextures = new();
    private readonly List<RenderTexture> _deadTargets = new();
    private readonly List<CoverageTexture> _deadCoverage = new();
    /// <summary>
    /// Textures whose excess size was already logged, so the error appears once for each and not on
    /// every draw.
    /// </summary>
    private readonly HashSet<Texture2D> _reportedTooLarge = new();
    private uint _white;

    /// <summary>GL_MAX_TEXTURE_SIZE of the driver: textures wider or taller than this cannot be made.</summary>
    public int MaxSize { get; } = gl.GetInteger(GLEnum.MaxTextureSize);

    /// <summary>A 1×1 opaque white texture for samplers with nothing bound.</summary>
    public uint White
    {
        get
        {
            // 0 means not made yet, as GL never generates the name 0. The first read also leaves
            // the texture bound to the active unit.
            if (_white == 0)
            {
                _white = gl.GenTexture();
                gl.BindTexture(TextureTarget.Texture2D, _white);
                var pixel = stackalloc byte[] { 255, 255, 255, 255 };
                gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, pixel);
                SetSampling(gl, FilterMode.Point);
            }

            return _white;
        }
    }

    /// <summary>
    /// Acts on whatever is bound to Texture2D on the active unit, so bind first. The minifying
    /// filter must be set: GL's default one expects mipmaps, and a texture with level 0 alone would
    /// then be incomplete and not sample.
    /// </summary>
    public static void SetSampling(GL gl, FilterMode filter)
    {
        var f = filter == FilterMode.Point ? (int)TextureMinFilter.Nearest : (int)TextureMinFilter.Linear;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, f);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, f);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
    }

    /// <summary>The GL texture to sample for an engine texture (uploaded again when its pixels changed).</summary>
    public uint Sample(Texture texture) => texture switch
    {
        RenderTexture rt => Target(rt).ColorTexture,
        Texture2D t2 => Upload(t2),
        CoverageTexture coverage => Upload(coverage),
        _ => White,
    };

    /// <summary>The framebuffer of a render texture.</summary>
    public GlRenderTarget Target(RenderTexture texture)
    {
        // Checked before the lookup, so a destroyed texture neither gets a new framebuffer nor
        // returns one that Sweep is about to free.
        if (!texture.IsAlive)
        {
            throw new InvalidOperationException($"render texture '{texture.Name}' was destroyed");
        }

        if (!_targets.TryGetValue(texture, out var target))
        {
            target = new GlRenderTarget(gl, texture.Width, texture.Height, texture.DepthBits, texture.Format, texture.FilterMode);
            _targets.Add(texture, target);
        }

        return target;
    }

    /// <summary>Frees the GL copies of destroyed textures.</summary>
    public void Sweep()
    {
        foreach (var (texture, entry) in _textures)
        {
            if (!texture.IsAlive)
            {
                gl.DeleteTexture(entry.Handle);
                _deadTextures.Add(texture);
            }
        }

        foreach (var t in _deadTextures)
        {
            _textures.Remove(t);
        }

        // Drops destroyed textures here too, or the set would keep them reachable.
        _reportedTooLarge.RemoveWhere(t => !t.IsAlive);

        foreach (var (texture, target) in _targets)
        {
            if (!texture.IsAlive)
            {
                target.Dispose();
                _deadTargets.Add(texture);
            }
        }

        foreach (var t in _deadTargets)
        {
            _targets.Remove(t);
        }

        foreach (var (texture, entry) in _coverage)
        {
            if (!texture.IsAlive)
            {
                gl.DeleteTexture(entry.Handle);
                _deadCoverage.Add(texture);
            }
        }

        foreach (var t in _deadCoverage)
        {
            _coverage.Remove(t);
        }

        _deadTextures.Clear();
        _deadTargets.Clear();
        _deadCoverage.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            gl.DeleteTexture(entry.Handle);
        }

        foreach (var target in _targets.Values)
        {
            target.Dispose();
        }

        foreach (var entry in _coverage.Values)
        {
            gl.DeleteTexture(entry.Handle);
        }

        if (_white != 0)
        {
            gl.DeleteTexture(_white);
        }

        _textures.Clear();
        _targets.Clear();
        _coverage.Clear();
    }

    private uint Upload(Texture2D texture)
    {
        if (!texture.IsAlive)
        {
            throw new InvalidOperationException($"texture '{texture.Name}' was destroyed");
        }

        // On a miss entry is all zeros, which the handle choice below relies on.
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Handle;
        }

        // The driver would refuse the upload, and what samples the texture would draw nothing without a word.
        if (texture.Width > MaxSize || texture.Height > MaxSize)
        {
            if (_reportedTooLarge.Add(texture))
            {
                Log.Error($"texture '{texture.Name}' of {texture.Width}x{texture.Height} texels is larger than the driver's largest, {MaxSize}: it is not drawn");
            }

            // No entry is stored, so the size is tested again on the next call.
            return 0;
        }

        // Reusing the handle is fine even if the size changed, since TexImage2D replaces the whole
        // storage. The texture stays bound afterwards, while a cache hit binds nothing, so callers
        // must bind the result themselves.
        var handle = entry.Handle != 0 ? entry.Handle : gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, handle);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* pixels = texture.Pixels)
        {
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)texture.Width, (uint)texture.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }

        SetSampling(gl, texture.FilterMode);
        _textures[texture] = (handle, texture.Version);
        return handle;
    }

    private uint Upload(CoverageTexture texture)
    {
        var atlas = texture.Atlas;
        if (_coverage.TryGetValue(texture, out var entry) && entry.Version == atlas.Version && entry.Height == atlas.Height)
        {
            return entry.Handle;
        }

        var handle = entry.Handle != 0 ? entry.Handle : gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, handle);
        // Rows are one byte a texel and tightly packed. With an alignment of 4, a row 5 texels
        // wide would be read as 8 bytes and the glyphs would shear. The setting belongs to the
        // context and other uploads change it, so it is set each time.
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* pixels = atlas.Pixels)
        {
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.R8, (uint)atlas.Width, (uint)atlas.Height, 0, PixelFormat.Red, PixelType.UnsignedByte, pixels);
        }

        // One channel of coverage reads as white with that coverage as alpha.
        var swizzle = stackalloc int[] { (int)GLEnum.One, (int)GLEnum.One, (int)GLEnum.One, (int)GLEnum.Red };
        // A coverage byte of 128 is thus sampled as (1, 1, 1, 0.502).
        gl.TexParameterI(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleRgba, swizzle);
        SetSampling(gl, texture.FilterMode);
        texture.FollowAtlas();
        _coverage[texture] = (handle, atlas.Version, atlas.Height);
        return handle;
    }
}
