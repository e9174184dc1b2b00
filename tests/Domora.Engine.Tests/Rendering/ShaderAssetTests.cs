/*
 * Checks how shader JSON becomes a Shader, and that the built-in shaders can be found by name. The
 * first test goes through ShaderAsset.Load with real files on disk, because pass sources are
 * looked up next to the shader file. The error cases call ShaderAsset.Parse directly with a folder
 * and a file name, so no shader file has to exist for them. The tests share no state, since xUnit
 * builds a new instance, and so a new temporary folder, for each case.
 */
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

public class ShaderAssetTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shader-asset-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void PassesTakeTheirNumberTagsSourcesAndRenderState()
    {
        File.WriteAllText(Path.Combine(_dir, "common.glsl"), "// common");
        File.WriteAllText(Path.Combine(_dir, "a.frag.glsl"), "void main() {}");
        var path = Path.Combine(_dir, "Outline.shader.json");
        // The first pass gives no index and becomes pass 0, while the second claims 2, which
        // leaves a hole at 1. The stencil block leaves out one of its operations to exercise the
        // default.
        File.WriteAllText(path, """
            { "name": "Test/Outline",
              "passes": [
                { "name": "Mask", "vertexSource": "v0", "fragment": ["common.glsl", "a.frag.glsl"], "colorWrite": false,
                  "stencil": { "ref": 2, "comp": "NotEqual", "pass": "Replace", "zFail": "IncrementWrap" } },
                { "index": 2, "name": "Outline", "tags": { "LightMode": "UniversalForward" },
                  "vertexSource": "v2", "fragmentSource": "f2", "blend": "Alpha", "cull": "Off", "zTest": "Always", "zWrite": false }
              ] }
            """);

        var shader = ShaderAsset.Load(path);

        // The count is the highest pass number plus one, not the number of entries: two entries
        // numbered 0 and 2 give 3, and the hole reads as null.
        Assert.Equal(3, shader.PassCount);
        Assert.Null(shader.TryGetPass(1));
        var mask = shader.GetPass(0);
        // Fragment files are joined in list order with a single newline between them.
        Assert.Equal("// common\nvoid main() {}", mask.FragmentSource);
        Assert.False(mask.State.ColorWrite);
        // Keep is the operation the JSON does not mention; the other values come from the file.
        Assert.Equal(new StencilState(true, CompareFunction.NotEqual, StencilOp.Replace, StencilOp.Keep, StencilOp.IncrementWrap), mask.State.Stencil);
        Assert.Equal(2, mask.State.StencilReference);
        var outline = shader.GetPass(2);
        Assert.Equal((BlendMode.Alpha, CullMode.Off, new DepthState(false, CompareFunction.Always)), (outline.State.Blend, outline.State.Cull, outline.State.Depth));
        Assert.Equal(2, shader.FindPassByLightMode("UniversalForward"));
        Assert.Equal("shader 'Test/Outline' pass 2 (Outline)", outline.Describe());
    }

    /// <summary>
    /// An empty source string counts as given, so the "blend" row gets past its sources and fails
    /// on the blend name, while a row with no vertex key at all fails as missing. The last row is
    /// cut-off JSON, whose syntax error must also surface as InvalidDataException with the file
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("""{ "passes": [] }""", "\"name\" is missing")]
    [InlineData("""{ "name": "T", "passes": [ { "name": "P", "vertex": "missing.glsl", "fragmentSource": "" } ] }""", "shader 'T' pass 0 (P): vertex source file 'missing.glsl' not found")]
    [InlineData("""{ "name": "T", "passes": [ { "name": "P", "vertexSource": "", "fragmentSource": "", "blend": "Sometimes" } ] }""", "shader 'T' pass 0 (P): \"blend\" is \"Sometimes\", expected one of Off, Alpha, Premultiplied, Additive")]
    [InlineData("""{ "name": "T", "passes": [ { "name": "P", "fragmentSource": "" } ] }""", "shader 'T' pass 0 (P): \"vertex\" source is missing")]
    [InlineData("""{ "name": "T", "passes": [ { "vertexSource": "", "fragmentSource": "" }, { "index": 0, "vertexSource": "", "fragmentSource": "" } ] }""", "pass number 0 is given twice")]
    [InlineData("""{ "name": "T", "passes": [ ] """, "shader file bad.shader.json:")]
    public void BrokenAssetsFailNamingTheFileAndWhatIsWrong(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => ShaderAsset.Parse(json, _dir, "bad.shader.json"));

        Assert.StartsWith("shader file bad.shader.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void BuiltInShadersAreFoundByNameFromTheOutputFolder()
    {
        foreach (var name in new[] { DefaultMaterials.LitShader, DefaultMaterials.UnlitShader, DefaultMaterials.UnlitTransparentShader, DefaultMaterials.BlitShader })
        {
            Assert.NotNull(Shader.Find(name));
        }

        // The forward pass must be number 0 in the lit shader, and loading the library must have
        // recorded no failure for any shader, including ones not named above.
        Assert.Equal(0, Shader.Find(DefaultMaterials.LitShader)!.FindPassByLightMode(ForwardRenderer.ForwardLightMode));
        Assert.Empty(ShaderLibrary.Failures);
    }
}
