using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// A glyph coverage atlas as a texture that materials can sample. The GL backend uploads it as one
/// channel that reads as white with the coverage in alpha, so an ordinary textured, alpha-blended
/// shader draws glyphs in the vertex colour. It follows the atlas: a new glyph or a taller atlas is
/// uploaded on the next draw.
/// </summary>
public sealed class CoverageTexture : Texture
{
    public CoverageTexture(CoverageAtlas atlas)
        : base(atlas.Width, atlas.Height)
    {
        Atlas = atlas;
        Name = "Glyph coverage";
    }

    public CoverageAtlas Atlas { get; }

    /// <summary>Takes the atlas's current size (it grows in height as glyphs are added).</summary>
    internal void FollowAtlas()
    {
        Width = Atlas.Width;
        Height = Atlas.Height;
    }
}
