using Domora.Engine.Logging;
using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.Gl;

// Instanced variants: the same pass with its object matrices read per instance from vertex attributes
// (locations 8 to 15, see GlInstanceBuffer) instead of per-draw uniforms.
internal sealed partial class GlPrograms
{
    private static readonly (string Name, uint Location)[] InstancedAttributes =
        [.. Attributes, (ShaderGlobals.ObjectToWorld, GlInstanceBuffer.ObjectToWorldLocation), (ShaderGlobals.WorldToObject, GlInstanceBuffer.WorldToObjectLocation)];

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
        if (InstancedVertexSource(pass.VertexSource) is { } vertex)
        {
            try
            {
                var handle = linker.Link(pass.Describe() + " (instanced)", WithVersion(vertex), WithVersion(pass.FragmentSource), InstancedAttributes);
                program = new GlProgram(handle, ReadUniforms(handle));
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

    private static string? InstancedVertexSource(string source)
    {
        if (GlslUniformDeclaration.Replace(source, "mat4", ShaderGlobals.ObjectToWorld, $"in mat4 {ShaderGlobals.ObjectToWorld};") is not { } instanced)
        {
            return null;
        }

        return GlslUniformDeclaration.Replace(instanced, "mat4", ShaderGlobals.WorldToObject, $"in mat4 {ShaderGlobals.WorldToObject};") ?? instanced;
    }
}
