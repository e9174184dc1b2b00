using Domora.Engine.Rendering;
using Silk.NET.OpenGL;
using Shader = Domora.Engine.Rendering.Shader;

namespace Domora.Engine.Desktop.Gl;

/// <summary>Matrices the backend fills for every draw instead of reading them from properties.</summary>
internal enum BuiltInUniform
{
    None,
    ObjectToWorld,
    WorldToObject,
    MatrixV,
    MatrixP,
    MatrixVP,
}

/// <summary>One active uniform of a linked program and the property it reads.</summary>
internal readonly record struct GlUniform(int Location, int PropertyId, UniformType Type, int Size, BuiltInUniform BuiltIn)
{
    public bool IsSampler => Type is UniformType.Sampler2D;
}

/// <summary>A linked program of one shader pass, with its active uniforms.</summary>
internal sealed class GlProgram(uint handle, GlUniform[] uniforms, InstanceInverse instanceInverse = InstanceInverse.None)
{
    public uint Handle { get; } = handle;

    /// <summary>What of the inverse object matrix an instanced program reads per instance.</summary>
    public InstanceInverse InstanceInverse { get; } = instanceInverse;

    public GlUniform[] Uniforms { get; } = uniforms;

    /// <summary>Whether the program samples a blit's source, the main texture.</summary>
    public bool SamplesMainTexture { get; } = uniforms.Any(u => u.IsSampler && u.PropertyId == MainTexId);

    private static readonly int MainTexId = Shader.PropertyToID(ShaderGlobals.MainTex);
}

/// <summary>
/// Compiles and links shader passes on first use and keeps the programs. A pass that fails keeps its
/// failure, so it is reported again rather than recompiled every frame.
/// </summary>
internal sealed partial class GlPrograms(GL gl, GlShaderLinker linker) : IDisposable
{
    private const string DefaultVersion = "#version 330 core\n";
    private static readonly (string Name, uint Location)[] Attributes = [("a_Position", 0), ("a_Normal", 1), ("a_Uv", 2), ("a_Color", 3)];

    private readonly Dictionary<ShaderPass, GlProgram> _programs = new();
    private readonly Dictionary<ShaderPass, ShaderCompilationException> _failures = new();

    /// <summary>The program of <paramref name="pass"/>; throws <see cref="ShaderCompilationException"/> naming the shader and pass.</summary>
    public GlProgram Get(ShaderPass pass)
    {
        if (_programs.TryGetValue(pass, out var program))
        {
            return program;
        }

        if (_failures.TryGetValue(pass, out var failure))
        {
            throw failure;
        }

        try
        {
            program = Build(pass);
        }
        catch (ShaderCompilationException ex)
        {
            _failures.Add(pass, ex);
            throw;
        }

        _programs.Add(pass, program);
        return program;
    }

    /// <summary>Builds every pass of <paramref name="shader"/> now.</summary>
    public void Compile(Shader shader)
    {
        for (var i = 0; i < shader.PassCount; i++)
        {
            if (shader.TryGetPass(i) is { } pass)
            {
                Get(pass);
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            gl.DeleteProgram(p.Handle);
        }

        _programs.Clear();
        foreach (var p in _instanced.Values)
        {
            if (p is not null)
            {
                gl.DeleteProgram(p.Handle);
            }
        }

        _instanced.Clear();
    }

    private GlProgram Build(ShaderPass pass)
    {
        var handle = linker.Link(pass.Describe(), WithVersion(pass.VertexSource), WithVersion(pass.FragmentSource), Attributes);
        return new GlProgram(handle, ReadUniforms(handle));
    }

    private static string WithVersion(string source) =>
        source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source : DefaultVersion + source;

    private GlUniform[] ReadUniforms(uint program)
    {
        gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out var count);
        var uniforms = new List<GlUniform>();
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(program, i, out var size, out UniformType type);
            var location = gl.GetUniformLocation(program, name);
            if (location < 0)
            {
                // Members of uniform blocks have no location.
                continue;
            }

            var property = name.EndsWith("[0]", StringComparison.Ordinal) ? name[..^3] : name;
            uniforms.Add(new GlUniform(location, Shader.PropertyToID(property), type, size, BuiltInOf(property)));
        }

        return uniforms.ToArray();
    }

    private static BuiltInUniform BuiltInOf(string name) => name switch
    {
        ShaderGlobals.ObjectToWorld => BuiltInUniform.ObjectToWorld,
        ShaderGlobals.WorldToObject => BuiltInUniform.WorldToObject,
        ShaderGlobals.MatrixV => BuiltInUniform.MatrixV,
        ShaderGlobals.MatrixP => BuiltInUniform.MatrixP,
        ShaderGlobals.MatrixVP => BuiltInUniform.MatrixVP,
        _ => BuiltInUniform.None,
    };
}
