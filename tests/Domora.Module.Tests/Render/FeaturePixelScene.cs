using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Module.Tests.Render;

/// <summary>
/// Renders frames of a 96 × 64 screen (or one of the given size) on the shared offscreen GL context:
/// an orthographic camera of size 5 at (0, 0, −10) looking along +z (so on a 96 × 64 screen x from −7.5
/// to 7.5 and y from −5 to 5 fill it), a black background and the given features.
/// </summary>
internal static class FeaturePixelScene
{
    public const int W = 96;
    public const int H = 64;

    public static byte[] RenderFrame(GlThread gl, Func<RendererFeature[]> features, Action<Domora.Engine.Rendering.Camera>? build = null, int width = W, int height = H) =>
        RenderFrames(gl, features, [build ?? (_ => { })], width, height)[0];

    /// <summary>Renders one frame per step through the same features and camera, each step run on the camera before its frame.</summary>
    public static List<byte[]> RenderFrames(GlThread gl, Func<RendererFeature[]> features, IReadOnlyList<Action<Domora.Engine.Rendering.Camera>> steps, int width = W, int height = H)
    {
        var frames = new List<byte[]>();
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            host.World.Screen.SetSize(width, height);
            var pipeline = new ForwardRenderer(gl.Backend);
            pipeline.Attach(host.World);
            var made = features();
            foreach (var feature in made)
            {
                pipeline.AddFeature(feature);
            }

            var go = new GameObject("Camera");
            go.Transform.Position = new Vector3(0f, 0f, -10f);
            var camera = go.AddComponent<Domora.Engine.Rendering.Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 5f;
            camera.BackgroundColor = Color.Black;
            foreach (var step in steps)
            {
                step(camera);
                host.Step();
                frames.Add(gl.Backend.ReadFrame());
            }

            foreach (var feature in made)
            {
                pipeline.RemoveFeature(feature);
            }

            if (gl.Backend.ShaderFailure is { } failure)
            {
                throw failure;
            }
        });
        return frames;
    }

    /// <summary>The pixel under a world point on the z = 0 plane.</summary>
    public static (byte R, byte G, byte B, byte A) At(byte[] pixels, float x, float y) =>
        Pixels.At(pixels, W, (int)((x / 7.5f + 1f) / 2f * W), (int)((y / 5f + 1f) / 2f * H));

    public static int Count(byte[] pixels, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var count = 0;
        for (var i = 0; i < W * H; i++)
        {
            if (test(Pixels.At(pixels, W, i % W, i / W)))
            {
                count++;
            }
        }

        return count;
    }

    public static bool IsBlack((byte R, byte G, byte B, byte A) p) => p.R < 3 && p.G < 3 && p.B < 3;
}
