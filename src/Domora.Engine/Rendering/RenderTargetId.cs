namespace Domora.Engine.Rendering;

/// <summary>What a <see cref="RenderTargetId"/> names.</summary>
public enum RenderTargetKind
{
    None,

    /// <summary>The colour (and depth) target of the camera being rendered: its target texture or the screen.</summary>
    CameraTarget,

    /// <summary>A temporary render texture allocated by property id in a command list.</summary>
    Temporary,

    /// <summary>A texture object.</summary>
    Texture,
}

/// <summary>Names a render target or a texture source: the camera target, a temporary by property id, or a texture.</summary>
public readonly record struct RenderTargetId(RenderTargetKind Kind, int PropertyId, Texture? Texture)
{
    /// <summary>The current camera's target.</summary>
    public static RenderTargetId CameraTarget => new(RenderTargetKind.CameraTarget, -1, null);

    /// <summary>The temporary render texture with this property id.</summary>
    public static RenderTargetId Temporary(int propertyId) => new(RenderTargetKind.Temporary, propertyId, null);

    public static RenderTargetId Of(Texture texture) => new(RenderTargetKind.Texture, -1, texture ?? throw new ArgumentNullException(nameof(texture)));

    public static implicit operator RenderTargetId(RenderTexture texture) => Of(texture);

    public override string ToString() => Kind switch
    {
        RenderTargetKind.CameraTarget => "camera target",
        RenderTargetKind.Temporary => $"temporary {Shader.PropertyName(PropertyId)}",
        RenderTargetKind.Texture => $"texture {Texture?.Name}",
        _ => "none",
    };
}

/// <summary>Size and format of a temporary render texture.</summary>
public readonly record struct TemporaryTargetDescriptor(int Width, int Height, int DepthBits, FilterMode Filter, RenderTextureFormat Format);
