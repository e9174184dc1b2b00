/*
 * Checks that a ContextFrameRunner can draw a world into one rectangle of a framebuffer that
 * belongs to somebody else. The test plays the host: it clears the window's framebuffer to red,
 * lets the runner draw one frame with a blue camera background, then reads the whole window back.
 * Blue inside the rectangle and red around it show that neither the clear nor the draw leaked out.
 */
using System.Numerics;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;
using SDL;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Tests;

[Collection(GlCollection.Name)]
public sealed unsafe class ContextFrameRunnerTests(GlThread gl)
{
    [Fact]
    public void TheViewGoesIntoItsRectangleOfTheHostsFramebufferAndTheRestStaysTheHosts()
    {
        byte[] window = [];
        var drew = false;
        gl.Run(() =>
        {
            using var headless = new HeadlessFrameRunner();
            var camera = SceneObjects.CreateMainCamera(new Vector3(0, 0, -3), Vector3.Zero);
            camera.BackgroundColor = new Color(0f, 0f, 1f, 1f);
            var host = gl.Window.Gl;

            // The host's own drawing: its framebuffer cleared to red.
            host.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            host.Viewport(0, 0, GlThread.Size, GlThread.Size);
            // A GL clear obeys the scissor test and the colour mask. The context is shared with
            // other tests, so both are reset here or the red might cover part of the window.
            host.Disable(EnableCap.ScissorTest);
            host.ColorMask(true, true, true, true);
            host.ClearColor(1f, 0f, 0f, 1f);
            host.Clear(ClearBufferMask.ColorBufferBit);

            using var runner = new ContextFrameRunner(headless.World, name => SDL3.SDL_GL_GetProcAddress(name), new ViewportRect(16, 8, 32, 24), msaaSamples: 0);
            // The world's screen takes the rectangle's size as soon as the runner is built, before
            // any frame has run.
            Assert.Equal((32, 24), (headless.World.Screen.Width, headless.World.Screen.Height));
            drew = runner.RunFrame(1f / 60f, GlThread.Size);
            window = ReadWindow(host);
        });

        Assert.True(drew);
        // GL rows are bottom-up: the viewport's top at y 8 from the top is row 64 - 8 - 24 = 32 to 55.
        Assert.True(Pixels.Near(Pixels.At(window, GlThread.Size, 32, 44), 0f, 0f, 1f), "inside the viewport: the camera's background");
        Assert.True(Pixels.Near(Pixels.At(window, GlThread.Size, 4, 44), 1f, 0f, 0f), "left of the viewport: the host's red");
        Assert.True(Pixels.Near(Pixels.At(window, GlThread.Size, 32, 60), 1f, 0f, 0f), "above the viewport: the host's red");
        Assert.True(Pixels.Near(Pixels.At(window, GlThread.Size, 32, 20), 1f, 0f, 0f), "below the viewport: the host's red");
    }

    private static byte[] ReadWindow(GL host)
    {
        var pixels = new byte[GlThread.Size * GlThread.Size * 4];
        // Framebuffer 0 is bound again because the frame just drawn may have left another one
        // bound for reading.
        host.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        host.PixelStore(PixelStoreParameter.PackAlignment, 1);
        // Pins the array so that the garbage collector cannot move it while GL writes through the
        // pointer.
        fixed (byte* p = pixels)
        {
            host.ReadPixels(0, 0, GlThread.Size, GlThread.Size, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }

        return pixels;
    }
}
