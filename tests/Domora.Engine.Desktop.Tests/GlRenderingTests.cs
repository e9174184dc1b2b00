/*
 * Renders small scenes through the real GL backend and probes single pixels of the result. Render
 * builds a world with a camera and a ForwardRenderer, lets the test add objects or a OnePass
 * feature, steps one frame and reads it back; an optional callback then runs while the world is
 * still alive. OnePass injects commands at a chosen point of the frame, either by recording a list
 * or by using the render context. All tests share one GL context and backend, so state left by one
 * draw could show in a later one. Pixel rows count from the bottom.
 */
using System.Numerics;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

[Collection(GlCollection.Name)]
public class GlRenderingTests(GlThread gl)
{
    private const int S = GlThread.Size;
    /// <summary>
    /// Three different channel values, unlike the colours drawn by the tests, so a probe can tell
    /// untouched background from a draw and from swapped channels.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f, 1f);

    [Theory]
    [InlineData(0f, 0f, 1f, 0.6f)] // light travels away from the camera onto the facing side: ambient + full diffuse
    [InlineData(1f, 0f, 0f, 0.1f)] // light grazes the facing side: ambient only
    public void LitCubeFaceShowsAmbientPlusDiffuseOfTheMainLight(float lx, float ly, float lz, float factor)
    {
        var albedo = new Color(0.8f, 0.4f, 0.2f, 1f);
        var pixels = Render(pipeline =>
        {
            pipeline.AmbientColor = new Color(0.1f, 0.1f, 0.1f, 1f);
            // With intensity 0.5, a light that faces the side head-on gives 0.1 + 0.5 = 0.6 of the
            // albedo, so red is 0.8 × 0.6 = 0.48. At a right angle the diffuse part is zero and
            // 0.1 remains.
            SceneObjects.CreateDirectionalLight(new Vector3(lx, ly, lz)).Intensity = 0.5f;
            SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(), DefaultMaterials.Lit(albedo));
        });

        Assert.True(Pixels.Near(Pixels.At(pixels, S, S / 2, S / 2), 0.8f * factor, 0.4f * factor, 0.2f * factor), $"centre is {Pixels.At(pixels, S, S / 2, S / 2)}");
        Assert.True(Pixels.Near(Pixels.At(pixels, S, 1, 1), Background.R, Background.G, Background.B), $"corner is {Pixels.At(pixels, S, 1, 1)}");
    }

    [Fact]
    public void FullScreenTriangleCoversTheWholeTarget()
    {
        var tint = new Material(TestShaders.FullScreenTint("Test/Tint"));
        tint.SetColor("_Tint", new Color(0.2f, 0.9f, 0.4f, 1f));

        var pixels = Render(pipeline => pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRendering, cmd => cmd.DrawFullScreenTriangle(tint, 0))));

        // The four corners are where a triangle that is too small, or wrongly placed, would leave
        // gaps first.
        foreach (var (x, y) in new[] { (0, 0), (S - 1, 0), (0, S - 1), (S - 1, S - 1), (S / 2, S / 2) })
        {
            Assert.True(Pixels.Near(Pixels.At(pixels, S, x, y), 0.2f, 0.9f, 0.4f), $"pixel {x},{y} is {Pixels.At(pixels, S, x, y)}");
        }
    }

    /// <summary>
    /// A scissor rectangle keeps clears and draws inside it, measured from the lower-left of the viewport
    /// of the moment, and lets them reach the whole viewport again once disabled.
    /// </summary>
    [Fact]
    public void AScissorRectangleKeepsClearsAndDrawsInsideItFromTheViewportsCorner()
    {
        var tint = new Material(TestShaders.FullScreenTint("Test/Tint"));
        tint.SetColor("_Tint", new Color(0f, 1f, 0f, 1f));
        var pixels = Render(pipeline => pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRendering, cmd =>
        {
            cmd.SetRenderTarget(RenderTargetId.CameraTarget);
            cmd.SetViewport(new Rect(8f, 8f, 24f, 24f));
            // The rectangle counts from the viewport's corner: 8 + 4 = 12, so the red clear covers
            // pixels 12 to 19 both ways. That takes in the probe at 14 and leaves out those at 10
            // and 21.
            cmd.EnableScissorRect(new Rect(4f, 4f, 8f, 8f));
            cmd.ClearRenderTarget(false, true, Color.Red);
            // Moving the viewport while the scissor is on moves the scissor with it: 32 + 4 = 36,
            // so green covers 36 to 43. The probe at 38 is inside; 34 and 46 are not.
            cmd.SetViewport(new Rect(32f, 32f, 32f, 32f));
            cmd.DrawFullScreenTriangle(tint, 0);
            cmd.DisableScissorRect();
            // With the scissor off, the clear fills this whole strip, rows 56 to 63, but stays
            // within the viewport: the earlier probes lower down must keep their colours.
            cmd.SetViewport(new Rect(0f, 56f, 64f, 8f));
            cmd.ClearRenderTarget(false, true, Color.Blue);
        })));

        (int X, int Y, Color Expected)[] probes =
        [
            (14, 14, Color.Red), (10, 10, Background), (21, 21, Background),
            (38, 38, Color.Green), (34, 34, Background), (46, 46, Background),
            (2, 60, Color.Blue), (62, 60, Color.Blue),
        ];
        foreach (var (x, y, expected) in probes)
        {
            Assert.True(Pixels.Near(Pixels.At(pixels, S, x, y), expected.R, expected.G, expected.B), $"pixel {x},{y} is {Pixels.At(pixels, S, x, y)}");
        }
    }

    [Theory]
    [InlineData("texture")]
    [InlineData("render texture")]
    [InlineData("camera target onto itself")]
    public void BlitThroughAMaterialReadsItsSource(string source)
    {
        // Inverting 0.2, 0.4, 0.6 gives 0.8, 0.6, 0.4, so an unread source or a plain copy would
        // both show up in the result.
        var invert = new Material(TestShaders.Invert());
        var fill = new Color(0.2f, 0.4f, 0.6f, 1f);
        var texture = new Texture2D(2, 2);
        for (var i = 0; i < 4; i++)
        {
            texture.SetPixel(i % 2, i / 2, fill);
        }

        texture.Apply();
        var target = new RenderTexture(S, S, 0);
        var pixels = Render(pipeline => pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRendering, cmd =>
        {
            // The last case reads from and writes to the same target. GL leaves sampling a bound
            // target undefined, so the backend must keep the source apart from the destination for
            // the colour to come out right.
            var from = source switch
            {
                "texture" => RenderTargetId.Of(texture),
                "render texture" => RenderTargetId.Of(target),
                _ => RenderTargetId.CameraTarget,
            };
            // The texture got its colour from SetPixel above; the two render targets have to be
            // filled by a clear inside the pass, before the blit reads them.
            if (source != "texture")
            {
                cmd.SetRenderTarget(from);
                cmd.ClearRenderTarget(false, true, fill);
            }

            cmd.Blit(from, RenderTargetId.CameraTarget, invert);
        })));

        Assert.True(Pixels.Near(Pixels.At(pixels, S, S / 3, S / 4), 0.8f, 0.6f, 0.4f), $"pixel is {Pixels.At(pixels, S, S / 3, S / 4)}");
    }

    /// <summary>
    /// A vector array that a shader reads through a sampler of its name arrives whole, beyond the 1,024
    /// elements of a data texture's row, and a later value of the array reaches the next draw.
    /// </summary>
    [Fact]
    public void AVectorArrayReadThroughASamplerArrivesAsADataTexture()
    {
        var material = new Material(TestShaders.DataArrayElements());
        // 2048 elements need two rows of 1,024. Element 5 lies in the first row and element 1500
        // in the second, at column 1500 - 1024 = 476, so both rows are checked.
        var values = new System.Numerics.Vector4[2048];
        var id = Shader.PropertyToID("_Values");
        var target = new RenderTexture(S, S, 0);
        byte[] second = [];
        var pixels = Render(pipeline => pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRendering, cmd =>
        {
            values[5] = new System.Numerics.Vector4(1f, 0f, 0f, 1f);
            values[1500] = new System.Numerics.Vector4(0f, 0f, 1f, 1f);
            cmd.SetMaterialVectorArray(material, id, values);
            cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.CameraTarget, material);
            // Changes the same array while the list is still being recorded. The first draw shows
            // blue just if the list kept the values as they were when set, and the second shows
            // green if the new values replace them.
            values[1500] = new System.Numerics.Vector4(0f, 1f, 0f, 1f);
            cmd.SetMaterialVectorArray(material, id, values);
            // Goes to a separate target, so that the first draw's pixels survive and both results
            // can be read after the frame.
            cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.Of(target), material);
        })), () => second = gl.Backend.ReadTexture(target));

        Assert.True(Pixels.Near(Pixels.At(pixels, S, S / 4, S / 2), 1f, 0f, 0f), $"left is {Pixels.At(pixels, S, S / 4, S / 2)}");
        Assert.True(Pixels.Near(Pixels.At(pixels, S, 3 * S / 4, S / 2), 0f, 0f, 1f), $"right is {Pixels.At(pixels, S, 3 * S / 4, S / 2)}");
        Assert.True(Pixels.Near(Pixels.At(second, S, 3 * S / 4, S / 2), 0f, 1f, 0f), $"the second draw's right is {Pixels.At(second, S, 3 * S / 4, S / 2)}");
    }

    [Fact]
    public void ATextureUploadedForASecondSamplerLeavesTheFirstSamplersTextureBound()
    {
        var material = new Material(TestShaders.MainAndTint());
        var green = new Texture2D(1, 1);
        green.SetPixel(0, 0, new Color(0f, 1f, 0f, 1f));
        green.Apply();
        var pixels = Render(pipeline => pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRendering, cmd =>
        {
            cmd.SetRenderTarget(RenderTargetId.CameraTarget);
            cmd.ClearRenderTarget(false, true, Color.Red);

            // A texture new to the backend is uploaded while the material's samplers are bound.
            cmd.SetMaterialTexture(material, Shader.PropertyToID("_TintTex"), green);
            cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.CameraTarget, material);
        })));

        // Yellow needs both inputs: red from the blit's source and green from the tint texture. If
        // the upload had displaced the source's binding, the red would be missing or wrong.
        Assert.True(Pixels.Near(Pixels.At(pixels, S, S / 2, S / 2), 1f, 1f, 0f), $"pixel is {Pixels.At(pixels, S, S / 2, S / 2)}");
    }

    [Fact]
    public void ATextureLargerThanTheDriverHoldsIsReportedOnceInsteadOfDrawingNothingSilently()
    {
        Assert.True(gl.Backend.MaxTextureSize >= Rendering.GraphicsLimits.GuaranteedMaxTextureSize, $"{gl.Backend.MaxTextureSize}");
        var material = new Material(TestShaders.MainAndTint());
        // One texel taller than the driver's limit, which is read from the backend so that the
        // test holds on any machine.
        var tall = new Texture2D(1, gl.Backend.MaxTextureSize + 1) { Name = "Tall" };
        using var log = Logging.Log.Capture();
        // Two frames draw the same texture, and one message is expected in total, so the backend
        // has to remember what it has reported.
        for (var frame = 0; frame < 2; frame++)
        {
            Render(pipeline => pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRendering, cmd =>
            {
                cmd.SetMaterialTexture(material, Shader.PropertyToID("_TintTex"), tall);
                cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.CameraTarget, material);
            })));
        }

        Assert.Equal(
            [$"texture 'Tall' of 1x{gl.Backend.MaxTextureSize + 1} texels is larger than the driver's largest, {gl.Backend.MaxTextureSize}: it is not drawn"],
            log.MessagesAt(Logging.LogLevel.Error).Where(m => m.StartsWith("texture 'Tall'", StringComparison.Ordinal)));
        // A GL error here would mean that the oversized upload had been tried instead of being
        // stopped beforehand.
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("OpenGL reported", StringComparison.Ordinal));
    }

    [Fact]
    public void ACameraWithATargetTextureRendersIntoItAndLeavesTheFrameAlone()
    {
        var texture = new RenderTexture(32, 16);
        byte[] inTexture = [];
        var frame = Render(_ =>
        {
            var offscreen = SceneObjects.CreateMainCamera(new Vector3(0, 0, -3), Vector3.Zero, "Offscreen");
            offscreen.TargetTexture = texture;
            offscreen.BackgroundColor = Color.Green;
            // A lower depth than that of the camera made by Render puts this camera first, so a
            // target left bound by it would show in the main camera's output.
            offscreen.Depth = -1;
        }, () => inTexture = gl.Backend.ReadTexture(texture));

        Assert.Equal(32 * 16 * 4, inTexture.Length);
        // The last pixel of the 32x16 texture: it is green if the camera's clear covered the
        // texture to its far corner.
        Assert.True(Pixels.Near(Pixels.At(inTexture, 32, 31, 15), 0f, 1f, 0f), $"texture is {Pixels.At(inTexture, 32, 31, 15)}");
        Assert.True(Pixels.Near(Pixels.At(frame, S, S - 1, S - 1), Background.R, Background.G, Background.B), $"frame is {Pixels.At(frame, S, S - 1, S - 1)}");
    }

    [Fact]
    public void OverlayQuadsBlendTheirColourByAtlasCoverageInTopLeftPixelsAndFollowAtlasChanges()
    {
        byte[] before = [], after = [];
        gl.Run(() =>
        {
            using var overlay = new Gl.OverlayRenderer(gl.Window.Gl);
            var atlas = new CoverageAtlas(2, 2);
            // Only texel 0 gets full coverage. The uv of 0.25 is the centre of that texel in a 2x2
            // atlas, so the whole quad reads one value with no blending from its neighbours.
            atlas.Pixels[0] = 255;
            atlas.Touch();
            var geometry = new OverlayGeometry { Atlas = atlas };
            var uv = new Vector2(0.25f, 0.25f);
            var red = new Vector4(1, 0, 0, 1);
            // A quad 16 wide and 8 high at the top-left of the screen, drawn as two triangles that
            // share the diagonal from vertex 0 to vertex 2.
            geometry.Vertices.AddRange([new(new Vector2(0, 0), uv, red), new(new Vector2(16, 0), uv, red), new(new Vector2(16, 8), uv, red), new(new Vector2(0, 8), uv, red)]);
            geometry.Indices.AddRange([0, 1, 2, 0, 2, 3]);
            gl.Backend.BeginFrame(S, S);
            gl.Backend.BindFrameForOverlay();
            overlay.Draw(geometry, S, S);
            before = gl.Backend.ReadFrame();
            atlas.Pixels[0] = 0;
            // Touch signals that the pixels have changed; the geometry stays the same, so the
            // second draw can differ through the atlas alone.
            atlas.Touch();
            // A new frame is needed because zero coverage blends nothing in: without it the red
            // quad of the first draw would still be there.
            gl.Backend.BeginFrame(S, S);
            gl.Backend.BindFrameForOverlay();
            overlay.Draw(geometry, S, S);
            after = gl.Backend.ReadFrame();
        });

        // The frame is read bottom-up, so row 64 - 4 = 60 lies within the top 8 rows, while row 64
        // - 12 = 52 lies below the quad.
        Assert.True(Pixels.Near(Pixels.At(before, S, 4, S - 4), 1f, 0f, 0f), $"inside is {Pixels.At(before, S, 4, S - 4)}");
        Assert.True(Pixels.Near(Pixels.At(before, S, 4, S - 12), 0f, 0f, 0f), $"below is {Pixels.At(before, S, 4, S - 12)}");
        Assert.True(Pixels.Near(Pixels.At(after, S, 4, S - 4), 0f, 0f, 0f), $"after the atlas cleared it is {Pixels.At(after, S, 4, S - 4)}");
    }

    [Fact]
    public void TemporaryTargetDrawnWithARendererAndThenSampledAsAGlobalMasksAComposite()
    {
        var maskId = Shader.PropertyToID("_TestMask");
        var white = DefaultMaterials.Unlit(Color.White);
        var composite = new Material(TestShaders.MaskComposite());
        composite.SetColor("_Tint", Color.Green);
        var pixels = Render(pipeline =>
        {
            var cube = SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Blue));
            pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRenderingOpaques, (cmd, data) =>
            {
                cmd.GetTemporaryRT(maskId, data.CameraTargetWidth, data.CameraTargetHeight, 0, FilterMode.Point);
                cmd.SetRenderTarget(RenderTargetId.Temporary(maskId));
                // Black means unmasked: the temporary target's contents are undefined until
                // cleared, and just the cube is then drawn into it in white.
                cmd.ClearRenderTarget(true, true, Color.Black);
                cmd.DrawRenderer(cube, white, 0, 0);
                // The mask stops being the render target before it is sampled, since GL does not
                // allow reading a texture that is being drawn to.
                cmd.SetRenderTarget(RenderTargetId.CameraTarget);
                cmd.SetGlobalTexture("_MaskTex", RenderTargetId.Temporary(maskId));
                cmd.DrawFullScreenTriangle(composite, 0);
                // Released after the composite has been recorded, because that draw still samples
                // the mask.
                cmd.ReleaseTemporaryRT(maskId);
            }));
        });

        // The cube was blue in the frame, so green here comes from the composite, and the
        // untouched corner shows that the mask confined it.
        Assert.True(Pixels.Near(Pixels.At(pixels, S, S / 2, S / 2), 0f, 1f, 0f), $"centre is {Pixels.At(pixels, S, S / 2, S / 2)}");
        Assert.True(Pixels.Near(Pixels.At(pixels, S, 1, 1), Background.R, Background.G, Background.B), $"corner is {Pixels.At(pixels, S, 1, 1)}");
    }

    [Fact]
    public void StencilWrittenByAFilteredRedrawMasksALaterFullScreenDraw()
    {
        // Tints the whole screen red, but passes only where the stencil buffer already holds 1.
        var red = new Material(TestShaders.FullScreenTint("Test/RedWhereMarked", "\"stencil\": { \"ref\": 1, \"comp\": \"Equal\" },"));
        red.SetColor("_Tint", Color.Red);
        var marker = new Material(TestShaders.StencilOnly());
        // Writes 1 to the stencil wherever the redrawn surface passes the depth test. The same
        // geometry lands at the depth already stored, so the test has to accept equality, and the
        // depth itself is left unwritten.
        var write = new RenderStateBlock(RenderStateMask.Stencil | RenderStateMask.Depth)
        {
            DepthState = new DepthState(false, CompareFunction.LessEqual),
            StencilState = new StencilState(true, CompareFunction.Always, StencilOp.Replace),
            StencilReference = 1,
        };
        var pixels = Render(pipeline =>
        {
            // The two cubes differ in rendering layer, and the redraw below filters on mask 2, so
            // the left one alone is marked.
            SceneObjects.CreateMesh("Left", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.White), new Vector3(-0.8f, 0, 0)).RenderingLayerMask = 2;
            SceneObjects.CreateMesh("Right", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.White), new Vector3(0.8f, 0, 0)).RenderingLayerMask = 1;
            pipeline.AddFeature(new OnePass(RenderPassEvent.AfterRenderingOpaques, (context, data) =>
            {
                var drawing = new DrawingSettings(ForwardRenderer.ForwardLightMode, SortingCriteria.CommonOpaque) { OverrideMaterial = marker };
                // Runs before the red draw is executed, as the stencil must hold the mark by then.
                // The marker material overrides the cubes' own, so the white colour already in the
                // frame stays.
                context.DrawRenderers(data.CullResults, drawing, new FilteringSettings(RenderQueueRange.Opaque, renderingLayerMask: 2), write);
                var cmd = CommandListPool.Get("Red where marked");
                cmd.DrawFullScreenTriangle(red, 0);
                context.ExecuteCommandList(cmd);
                CommandListPool.Release(cmd);
            }));
        });

        // The probes sit 12 pixels either side of the centre, at columns 20 and 44, one on each
        // cube.
        var left = Pixels.At(pixels, S, S / 2 - 12, S / 2);
        var right = Pixels.At(pixels, S, S / 2 + 12, S / 2);
        Assert.True(Pixels.Near(left, 1f, 0f, 0f), $"left cube is {left}");
        Assert.True(Pixels.Near(right, 1f, 1f, 1f), $"right cube is {right}");
        Assert.True(Pixels.Near(Pixels.At(pixels, S, 1, 1), Background.R, Background.G, Background.B), $"corner is {Pixels.At(pixels, S, 1, 1)}");
    }

    [Fact]
    public void AShaderThatDoesNotCompileFailsNamingShaderPassAndStage()
    {
        // The exception is thrown inside the callback and has to come out of gl.Run with its own
        // type for the test to catch it here.
        var error = Assert.Throws<Gl.ShaderCompilationException>(() => gl.Run(() => gl.Backend.Compile(TestShaders.Broken())));

        Assert.StartsWith("shader 'Test/Broken' pass 0 (Main): fragment shader failed to compile: ", error.Message);
    }

    /// <summary>One frame of a 64×64 screen seen by a camera 3 units before the origin, looking along +z; returns the frame's pixels.</summary>
    [Fact]
    public void PresentingCopiesTheFrameIntoTheWindowAndLeavesTheFrameTargetBound()
    {
        byte[] window = [];
        byte[] afterPresent = [];
        var pixels = Render(_ => { }, () =>
        {
            gl.Backend.PresentTo(S, S);
            window = ReadWindow();

            // A full-screen draw after presenting still lands in the frame target, not the window.
            var tint = new Material(TestShaders.FullScreenTint("Test/AfterPresent"));
            tint.SetColor("_Tint", new Color(1f, 0f, 0f, 1f));
            var cmd = new CommandList("after present");
            cmd.DrawFullScreenTriangle(tint, 0);
            // Executed without opening a new frame or camera, so it draws into whatever target
            // PresentTo left bound.
            gl.Backend.Execute(cmd);
            afterPresent = gl.Backend.ReadFrame();
        });

        foreach (var (x, y) in new[] { (0, 0), (S - 1, S - 1), (S / 2, S / 3) })
        {
            Assert.True(Pixels.Near(Pixels.At(window, S, x, y), Background.R, Background.G, Background.B), $"window pixel {x},{y} is {Pixels.At(window, S, x, y)}");
        }

        Assert.True(Pixels.Near(Pixels.At(afterPresent, S, S / 2, S / 2), 1f, 0f, 0f), $"frame after presenting is {Pixels.At(afterPresent, S, S / 2, S / 2)}");
        // These pixels were read before the callback ran, so the red draw after presenting cannot
        // have reached them.
        Assert.True(Pixels.Near(Pixels.At(pixels, S, S / 2, S / 2), Background.R, Background.G, Background.B));
    }

    /// <summary>
    /// Renders one frame of a fresh world and returns its pixels. The build callback runs after the
    /// pipeline is attached and the camera exists, and before the step that draws. The frame is
    /// read before afterFrame runs, so that callback may draw over it; it still runs on the GL
    /// thread with the world alive, which reading textures or presenting needs.
    /// </summary>
    private byte[] Render(Action<ForwardRenderer> build, Action? afterFrame = null)
    {
        byte[] pixels = [];
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            host.World.Screen.SetSize(S, S);
            var pipeline = new ForwardRenderer(gl.Backend);
            pipeline.Attach(host.World);
            var camera = SceneObjects.CreateMainCamera(new Vector3(0, 0, -3), Vector3.Zero);
            camera.BackgroundColor = Background;
            build(pipeline);
            host.Step();
            pixels = gl.Backend.ReadFrame();
            afterFrame?.Invoke();
        });
        return pixels;
    }

    // The window's back buffer, where presenting draws before the swap.
    private unsafe byte[] ReadWindow()
    {
        var api = gl.Window.Gl;
        var pixels = new byte[S * S * 4];
        // Binds the read side alone, so the draw target stays as PresentTo left it; the test that
        // calls this goes on to check that very binding.
        api.BindFramebuffer(Silk.NET.OpenGL.FramebufferTarget.ReadFramebuffer, 0);
        api.ReadBuffer(Silk.NET.OpenGL.ReadBufferMode.Back);
        fixed (byte* p = pixels)
        {
            api.ReadPixels(0, 0, S, S, Silk.NET.OpenGL.PixelFormat.Rgba, Silk.NET.OpenGL.PixelType.UnsignedByte, p);
        }

        return pixels;
    }

    /// <summary>A feature with one pass that records into a pooled list, or draws through the context itself.</summary>
    private sealed class OnePass : RendererFeature
    {
        private readonly Pass _pass;

        /// <summary>
        /// Adapts a recorder that has no use for the frame's data to the overload that passes it.
        /// </summary>
        public OnePass(RenderPassEvent at, Action<CommandList> record)
            : this(at, (cmd, _) => record(cmd))
        {
        }

        public OnePass(RenderPassEvent at, Action<CommandList, RenderingData> record) => _pass = new Pass(at, record, null);

        /// <summary>
        /// Differs from the overload above just in the callback's first parameter, so a lambda
        /// without types is told apart by what its body calls. A body that fits both would not
        /// compile without explicit types.
        /// </summary>
        public OnePass(RenderPassEvent at, Action<RenderContext, RenderingData> draw) => _pass = new Pass(at, null, draw);

        public override void Create()
        {
        }

        /// <summary>
        /// Hands over the pass built in the constructor, so it is reused rather than made anew for
        /// each frame.
        /// </summary>
        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class Pass : RenderPass
        {
            /// <summary>
            /// Exactly one of the two callbacks is set, as each public constructor of OnePass
            /// passes null for the other; Execute depends on this.
            /// </summary>
            private readonly Action<CommandList, RenderingData>? _record;
            private readonly Action<RenderContext, RenderingData>? _draw;

            public Pass(RenderPassEvent at, Action<CommandList, RenderingData>? record, Action<RenderContext, RenderingData>? draw)
            {
                RenderPassEvent = at;
                _record = record;
                _draw = draw;
            }

            public override void Execute(RenderContext context, ref RenderingData renderingData)
            {
                // Direct drawing takes no command list: the callback manages its own if it needs
                // one, as the stencil test does.
                if (_draw is not null)
                {
                    _draw(context, renderingData);
                    return;
                }

                var cmd = CommandListPool.Get("Test pass");
                _record!(cmd, renderingData);
                context.ExecuteCommandList(cmd);
                // Returned after execution, because the pool may hand the list to another caller
                // once it is released.
                CommandListPool.Release(cmd);
            }
        }
    }
}
