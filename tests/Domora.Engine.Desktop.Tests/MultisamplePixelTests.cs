/*
 * Draws a white, tilted square on black and judges anti-aliasing by counting grey pixels. Each
 * test goes through Render, which builds a backend with the requested sample count on the GL
 * thread, steps one frame and returns the pixels with the sample count the backend reports. The
 * nested feature and pass add a blit of the camera target onto itself, so that a render with it
 * can be compared with one without.
 */
using System.Numerics;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

/// <summary>A multisampled frame target anti-aliases edges; the read-back and a blit of the camera target see the resolved picture.</summary>
[Collection(GlCollection.Name)]
public sealed class MultisamplePixelTests(GlThread gl)
{
    private const int W = 64;
    private const int H = 64;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void ADiagonalEdgeHasIntermediateCoverageOnlyWithMultisampling(int samples, bool smooth)
    {
        var (pixels, offered) = Render(samples, blitAfter: false);

        // Checked first, so a context that grants no multisampling fails here and not at the pixel
        // count.
        Assert.Equal(smooth, offered > 1);
        var partial = CountPartial(pixels);
        if (smooth)
        {
            // One edge of the square crosses about 40 rows.
            Assert.True(partial > 40, $"{partial} partly covered pixels");
        }
        else
        {
            Assert.Equal(0, partial);
        }
    }

    [Fact]
    public void ABlitOfTheCameraTargetOntoItselfReadsTheResolvedPicture()
    {
        var (direct, _) = Render(4, blitAfter: false);
        var (blitted, _) = Render(4, blitAfter: true);

        // The two renders differ only in the added pass, so any change comes from the blit.
        Assert.Equal(direct, blitted);
    }

    private (byte[] Pixels, int Samples) Render(int samples, bool blitAfter)
    {
        byte[] pixels = [];
        var offered = 0;
        gl.Run(() =>
        {
            // The sample count is set at construction, so each render needs its own backend. It is
            // disposed when the lambda ends, after the host, so the pixels must be read inside.
            using var backend = new GlBackend(gl.Window.Gl, W, H, samples: samples);
            using var host = new HeadlessFrameRunner();
            host.World.Screen.SetSize(W, H);
            var pipeline = new ForwardRenderer(backend);
            pipeline.Attach(host.World);
            if (blitAfter)
            {
                pipeline.AddFeature(new CopyFeature());
            }

            var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
            camera.Orthographic = true;
            camera.OrthographicSize = 5f;
            camera.BackgroundColor = Color.Black;
            var square = SceneObjects.CreateMesh("Square", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.White));
            square.Transform.LocalScale = new Vector3(6f, 6f, 1f);
            // About 29 degrees, so no edge lines up with the pixel grid; an aligned edge could
            // leave no partly covered pixels.
            square.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            host.Step();
            pixels = backend.ReadFrame();
            offered = backend.FrameSamples;
        });
        return (pixels, offered);
    }

    private static int CountPartial(byte[] pixels)
    {
        var count = 0;
        for (var i = 0; i < W * H; i++)
        {
            var p = Pixels.At(pixels, W, i % W, i / W);
            // The red channel is enough because the picture is black, white and greys between.
            // Both bounds are exclusive: 20 and 235 count as plain background or square.
            if (p.R is > 20 and < 235)
            {
                count++;
            }
        }

        return count;
    }

    private sealed class CopyFeature : RendererFeature
    {
        private readonly CopyPass _pass = new();

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);
    }

    private sealed class CopyPass : RenderPass
    {
        /// <summary>
        /// Runs after rendering so that the blit finds the finished picture.
        /// </summary>
        public CopyPass() => RenderPassEvent = RenderPassEvent.AfterRendering;

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandListPool.Get("Copy");
            cmd.Blit(renderingData.CameraColorTarget, renderingData.CameraColorTarget);
            context.ExecuteCommandList(cmd);
            // Released only after execution, since a pooled list may be handed out again.
            CommandListPool.Release(cmd);
        }
    }
}
