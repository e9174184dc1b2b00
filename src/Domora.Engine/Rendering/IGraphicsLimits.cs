namespace Domora.Engine.Rendering;

/// <summary>What the graphics driver behind a backend can hold, for passes that size their data to it.</summary>
public interface IGraphicsLimits
{
    /// <summary>Largest width and height of a texture, in texels.</summary>
    int MaxTextureSize { get; }
}

/// <summary>The least every OpenGL 3.3 driver offers: what a backend that does not say is taken to have.</summary>
public static class GraphicsLimits
{
    /// <summary>GL_MAX_TEXTURE_SIZE is at least this.</summary>
    public const int GuaranteedMaxTextureSize = 1024;
}
