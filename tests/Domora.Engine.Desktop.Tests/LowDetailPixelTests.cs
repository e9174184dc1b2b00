using System.Numerics;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

/// <summary>Lamps drawn with a coarse stand-in while they are a few pixels across: the picture a person sees stays the same.</summary>
[Collection(GlCollection.Name)]
public class LowDetailPixelTests(GlThread gl)
{
    private const int Width = 320;
    private const int Height = 180;

    // 0.3 m lamps under a 60° camera on 180 pixels are 46.8 / depth pixels across; the near row lies above this row of pixels (from the bottom), the far rows below.
    private const float Lamp = 0.3f;
    private const int NearRowBottom = 100;

    [Fact]
    public void LampsAFewPixelsAcrossLookTheSameWithTheCoarseSphereAndNearOnesAreUntouched()
    {
        var fine = Render(lowDetail: false);
        var coarse = Render(lowDetail: true);

        // The near row, 15.6 px across, keeps its own mesh: the upper part of the picture is equal.
        var near = Width * 4 * NearRowBottom;
        Assert.Equal(fine.AsSpan(near).ToArray(), coarse.AsSpan(near).ToArray());

        // The far rows, 1.6 to 4.7 px across, were drawn with the coarse sphere, yet cover as many
        // pixels as brightly, and only a few edge pixels change by more than a shade.
        var far = Enumerable.Range(0, Width * NearRowBottom).ToArray();
        Assert.NotEqual(fine.AsSpan(0, near).ToArray(), coarse.AsSpan(0, near).ToArray());
        var covered = far.Count(i => fine[i * 4] > 24);
        Assert.True(covered > 300, $"only {covered} pixels show a far lamp");
        Assert.InRange(far.Count(i => coarse[i * 4] > 24), covered * 0.97, covered * 1.03);
        Assert.InRange(Brightness(coarse, far), Brightness(fine, far) * 0.97, Brightness(fine, far) * 1.03);
        var changed = far.Count(i => Difference(fine, coarse, i) > 48);
        Assert.True(changed < covered / 10, $"{changed} of {covered} far lamp pixels changed by more than a shade");
    }

    private byte[] Render(bool lowDetail)
    {
        byte[] pixels = [];
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            host.World.Screen.SetSize(Width, Height);
            var pipeline = new ForwardRenderer(gl.Backend);
            pipeline.Attach(host.World);
            var camera = SceneObjects.CreateMainCamera(Vector3.Zero, Vector3.UnitZ);
            camera.BackgroundColor = Color.Black;
            SceneObjects.CreateDirectionalLight(new Vector3(0.3f, -1f, 0.6f));

            // The house's lamps: a 16 × 10 sphere, and below 6 px a 6 × 4 one a little larger, so that its hexagon covers what the circle did.
            var sphere = PrimitiveMeshes.Sphere(0.5f, 16, 10);
            var small = PrimitiveMeshes.Sphere(0.535f, 6, 4);
            var material = DefaultMaterials.Lit(new Color(0.95f, 0.85f, 0.5f, 1f));
            void Add(float x, float y, float z)
            {
                var renderer = SceneObjects.CreateMesh("Lamp", sphere, material, new Vector3(x, y, z));
                renderer.Transform.LocalScale = new Vector3(Lamp);
                if (lowDetail)
                {
                    renderer.LowDetailMesh = small;
                    renderer.LowDetailBelowPixels = 6f;
                }
            }

            for (var i = 0; i < 6; i++)
            {
                Add((i - 2.5f) * 0.5f, 0.4f, 3f);
            }

            // Five rows of twelve, 10 to 30 m away, each row lower on the screen and none covering another.
            for (var row = 0; row < 5; row++)
            {
                var depth = 10f + (row * 5f);
                for (var i = 0; i < 12; i++)
                {
                    Add((i - 5.5f) * depth * 0.08f, -(0.05f + (row * 0.08f)) * depth, depth);
                }
            }

            host.Step();
            pixels = gl.Backend.ReadFrame();
        });
        return pixels;
    }

    private static double Brightness(byte[] rgba, int[] pixels) => pixels.Sum(i => rgba[i * 4] + rgba[(i * 4) + 1] + rgba[(i * 4) + 2]);

    private static int Difference(byte[] a, byte[] b, int pixel) =>
        Enumerable.Range(0, 3).Max(c => Math.Abs(a[(pixel * 4) + c] - b[(pixel * 4) + c]));
}
