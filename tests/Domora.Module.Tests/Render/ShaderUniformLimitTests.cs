using Domora.Testing;
using Domora.Engine.Rendering;
using Xunit.Abstractions;

namespace Domora.Module.Tests.Render;

/// <summary>
/// Every built-in shader program, the engine's and the render features', links on any OpenGL 3.3
/// driver: the running driver's count of its active uniform components stays within the 1,024 that
/// OpenGL 3.3 promises per stage. The count is the whole program's (both stages together), which
/// bounds what either stage declares.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class ShaderUniformLimitTests(GlThread gl, ITestOutputHelper output)
{
    private const int GuaranteedComponentsPerStage = 1024;

    [Fact]
    public void EveryBuiltInProgramStaysWithinTheGuaranteedUniformComponents()
    {
        var counts = new List<(string Program, int Components)>();
        gl.Run(() =>
        {
            foreach (var shader in ShaderLibrary.All)
            {
                for (var i = 0; i < shader.PassCount; i++)
                {
                    if (shader.TryGetPass(i) is not { } pass)
                    {
                        continue;
                    }

                    counts.Add((pass.Describe(), gl.Backend.ActiveUniformComponents(pass)));
                    if (gl.Backend.ActiveUniformComponents(pass, instanced: true) is var instanced and > 0)
                    {
                        counts.Add((pass.Describe() + " instanced", instanced));
                    }
                }
            }
        });

        // The feature shaders are among them, so the check covers the large arrays.
        Assert.Contains(counts, c => c.Program.Contains(PolygonScene.BatchShaderName, StringComparison.Ordinal));
        Assert.Contains(counts, c => c.Program.Contains("Domora/Outline", StringComparison.Ordinal));
        foreach (var c in counts)
        {
            output.WriteLine($"{c.Program}: {c.Components}");
        }

        var over = counts.Where(c => c.Components > GuaranteedComponentsPerStage).Select(c => $"{c.Program}: {c.Components}").ToList();
        Assert.True(over.Count == 0, string.Join("; ", over));
    }
}
