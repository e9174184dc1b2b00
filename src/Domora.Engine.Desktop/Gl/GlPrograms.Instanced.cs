using Domora.Engine.Logging;
using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.Gl;

// Instanced variants: the same pass with its object matrices read per instance from vertex attributes
// (see GlInstanceBuffer) instead of per-draw uniforms. The values reach the shader's arithmetic
// unchanged, so a batch draws the pixels its renderers draw one by one.
internal sealed partial class GlPrograms
{
    private const string ModelRow = "_ObjectToWorldRow";
    private const string NormalColumn = "_WorldToObjectColumn";

    private static readonly (string Name, uint Location)[] InstancedAttributes =
    [
        .. Attributes,
        (ModelRow + "0", GlInstanceBuffer.ObjectToWorldLocation),
        (ModelRow + "1", GlInstanceBuffer.ObjectToWorldLocation + 1),
        (ModelRow + "2", GlInstanceBuffer.ObjectToWorldLocation + 2),
        (ShaderGlobals.WorldToObject, GlInstanceBuffer.WorldToObjectLocation),
        (NormalColumn + "0", GlInstanceBuffer.WorldToObjectLocation),
        (NormalColumn + "1", GlInstanceBuffer.WorldToObjectLocation + 1),
        (NormalColumn + "2", GlInstanceBuffer.WorldToObjectLocation + 2),
    ];

    private readonly Dictionary<ShaderPass, GlProgram?> _instanced = new();

    /// <summary>
    /// The instanced variant of <paramref name="pass"/>, or null when its vertex shader does not take
    /// the object matrix as a uniform (such a pass is drawn instance by instance).
    /// </summary>
    public GlProgram? GetInstanced(ShaderPass pass)
    {
        if (_instanced.TryGetValue(pass, out var program))
        {
            return program;
        }

        // The plain program first, so a pass that does not compile fails as it always did.
        Get(pass);
        if (InstancedVertexSource(pass.VertexSource) is ({ } vertex, var inverse))
        {
            try
            {
                var handle = linker.Link(pass.Describe() + " (instanced)", WithVersion(vertex), WithVersion(pass.FragmentSource), InstancedAttributes);
                program = new GlProgram(handle, ReadUniforms(handle), inverse);
            }
            catch (ShaderCompilationException ex)
            {
                // The plain program works, so the pass still draws, one instance at a time.
                Log.Warning(ex.Message);
            }
        }

        _instanced.Add(pass, program);
        return program;
    }

    /// <summary>
    /// The vertex source with the object matrix rebuilt from three per-instance rows (its last row is
    /// constant), and the inverse as three per-instance columns where the shader only ever takes its
    /// upper 3 × 3 (normals), else as a whole per-instance matrix; null when the shader has no object matrix.
    /// </summary>
    internal static (string? Source, InstanceInverse Inverse) InstancedVertexSource(string source)
    {
        var instanced = GlslUniformDeclaration.Replace(
            source,
            "mat4",
            ShaderGlobals.ObjectToWorld,
            $"in vec4 {ModelRow}0;\nin vec4 {ModelRow}1;\nin vec4 {ModelRow}2;\n" +
            $"#define {ShaderGlobals.ObjectToWorld} transpose(mat4({ModelRow}0, {ModelRow}1, {ModelRow}2, vec4(0.0, 0.0, 0.0, 1.0)))\n");
        if (instanced is null)
        {
            return (null, InstanceInverse.None);
        }

        if (GlslUniformDeclaration.Replace(instanced, "mat4", ShaderGlobals.WorldToObject, string.Empty) is not { } withoutInverse)
        {
            return (instanced, InstanceInverse.None);
        }

        var uses = GlslUniformDeclaration.CountName(withoutInverse, ShaderGlobals.WorldToObject);
        if (uses == 0)
        {
            return (withoutInverse, InstanceInverse.None);
        }

        var withColumns = GlslUniformDeclaration.Replace(
            instanced, "mat4", ShaderGlobals.WorldToObject, $"in vec3 {NormalColumn}0;\nin vec3 {NormalColumn}1;\nin vec3 {NormalColumn}2;")!;
        var (normalOnly, upperUses) = GlslUniformDeclaration.ReplaceUpper3x3(
            withColumns, ShaderGlobals.WorldToObject, $"mat3({NormalColumn}0, {NormalColumn}1, {NormalColumn}2)");
        if (upperUses == uses)
        {
            return (normalOnly, InstanceInverse.Normal);
        }

        return (GlslUniformDeclaration.Replace(instanced, "mat4", ShaderGlobals.WorldToObject, $"in mat4 {ShaderGlobals.WorldToObject};"), InstanceInverse.Full);
    }
}
