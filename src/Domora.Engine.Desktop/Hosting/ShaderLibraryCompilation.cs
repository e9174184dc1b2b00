using Domora.Engine.Desktop.Gl;
using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.Hosting;

/// <summary>Compiles every shader asset on a backend before the first frame, so that a broken one is reported before anything draws.</summary>
internal static class ShaderLibraryCompilation
{
    /// <summary>Null when all compiled and linked; otherwise the first failure's message.</summary>
    public static string? CompileAll(GlBackend backend)
    {
        var shaders = ShaderLibrary.All;
        if (ShaderLibrary.Failures is [var first, ..])
        {
            return first;
        }

        try
        {
            foreach (var shader in shaders)
            {
                backend.Compile(shader);
            }
        }
        catch (ShaderCompilationException ex)
        {
            return ex.Message;
        }

        return null;
    }
}
