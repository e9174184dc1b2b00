using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>Materials of the built-in shaders, for scenes that need plain lit or unlit surfaces.</summary>
public static class DefaultMaterials
{
    public const string LitShader = "Domora/Lit";
    public const string UnlitShader = "Domora/Unlit";
    public const string UnlitTransparentShader = "Domora/UnlitTransparent";
    public const string BlitShader = "Domora/Blit";
    public const string UnlitTexturedShader = "Domora/UnlitTextured";

    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    /// <summary>A surface lit by the main light (diffuse) and the ambient colour.</summary>
    public static Material Lit(Color color) => Make(LitShader, color);

    /// <summary>A surface of one flat colour.</summary>
    public static Material Unlit(Color color) => Make(UnlitShader, color);

    /// <summary>A flat colour blended over what is behind it, drawn with the transparent queue.</summary>
    public static Material UnlitTransparent(Color color) => Make(UnlitTransparentShader, color);

    /// <summary>
    /// A texture's own colours blended over everything, drawn last and never hidden by what is in
    /// front of it: for markers that must stay readable.
    /// </summary>
    public static Material UnlitTexturedOverlay(Texture texture)
    {
        var material = new Material(Require(UnlitTexturedShader));
        material.SetTexture(MainTexId, texture);
        return material;
    }

    /// <summary>A built-in shader by name; throws naming it when its asset is missing.</summary>
    public static Shader Require(string name) =>
        Shader.Find(name) ?? throw new InvalidOperationException($"built-in shader '{name}' is not built into the program");

    private static Material Make(string shader, Color color)
    {
        var material = new Material(Require(shader));
        material.SetColor(ColorId, color);
        return material;
    }
}
