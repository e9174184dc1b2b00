/*
 * Turns a pair of shader sources into a linked program handle, which the caller then owns. Link
 * first asks the binary cache for a program under a key made from both sources and the attribute
 * bindings; on a miss it compiles both stages, binds the attributes, links and stores the result.
 * A failure at either stage or at the link deletes the GL objects made so far and throws with the
 * driver's log.
 */
using System.Text;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>Builds GL programs from a vertex and a fragment source, through a program binary cache.</summary>
internal sealed class GlShaderLinker(GL gl, ProgramBinaryCache cache)
{
    /// <summary>
    /// The linked program of the two sources with <paramref name="attributes"/> bound to their
    /// locations; throws <see cref="ShaderCompilationException"/> whose message starts with
    /// <paramref name="name"/> and names the failing stage, or the link.
    /// </summary>
    public uint Link(string name, string vertexSource, string fragmentSource, IReadOnlyList<(string Name, uint Location)> attributes)
    {
        // The bindings are part of the key because locations are fixed at link time: the same
        // sources with other locations give a different program. A null key skips both the load
        // and the store.
        ProgramBinaryCache.Key? key = cache.Enabled ? cache.KeyOf(vertexSource, fragmentSource, Bindings(attributes)) : null;
        var program = gl.CreateProgram();
        if (key is { } stored && cache.TryLoad(program, stored))
        {
            return program;
        }

        uint vertex = 0, fragment;
        try
        {
            vertex = Compile(name, ShaderType.VertexShader, vertexSource);
            fragment = Compile(name, ShaderType.FragmentShader, fragmentSource);
        }
        catch (ShaderCompilationException)
        {
            // If the vertex stage failed, this is still 0, which GL ignores; if the fragment stage
            // failed, it frees the vertex shader that did compile. Compile has already deleted the
            // one that failed.
            gl.DeleteShader(vertex);
            gl.DeleteProgram(program);
            throw;
        }

        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        foreach (var (attribute, location) in attributes)
        {
            // Takes effect only at the next link, so it has to come before LinkProgram.
            gl.BindAttribLocation(program, location, attribute);
        }

        cache.PrepareForLink(program);
        gl.LinkProgram(program);
        // The linked program no longer needs its shader objects, so they are released before the
        // status check, which covers success and failure alike.
        gl.DetachShader(program, vertex);
        gl.DetachShader(program, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(program).Trim();
            gl.DeleteProgram(program);
            throw new ShaderCompilationException($"{name}: link failed: {log}");
        }

        if (key is { } toStore)
        {
            cache.Store(program, toStore);
        }

        return program;
    }

    /// <summary>
    /// Writes the bindings as text for the cache key, for example "a_Position=0;a_Normal=1;". List
    /// order counts, so the same pairs in another order give another key.
    /// </summary>
    private static string Bindings(IReadOnlyList<(string Name, uint Location)> attributes)
    {
        var text = new StringBuilder();
        foreach (var (name, location) in attributes)
        {
            text.Append(name).Append('=').Append(location).Append(';');
        }

        return text.ToString();
    }

    private uint Compile(string name, ShaderType type, string source)
    {
        var handle = gl.CreateShader(type);
        gl.ShaderSource(handle, source);
        gl.CompileShader(handle);
        gl.GetShader(handle, ShaderParameterName.CompileStatus, out var compiled);
        if (compiled != 0)
        {
            return handle;
        }

        // The log has to be read before the shader is deleted.
        var log = gl.GetShaderInfoLog(handle).Trim();
        gl.DeleteShader(handle);
        var stage = type == ShaderType.VertexShader ? "vertex" : "fragment";
        throw new ShaderCompilationException($"{name}: {stage} shader failed to compile: {log}");
    }
}
