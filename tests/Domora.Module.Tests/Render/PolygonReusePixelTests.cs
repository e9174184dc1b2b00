using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using static Domora.Module.Tests.Render.FeaturePixelScene;
using Domora.Testing;

namespace Domora.Module.Tests.Render;

/// <summary>
/// The polygon pass keeps its coverage geometry, fill triangles and mesh arrays from frame to frame and
/// rewrites them in place; whatever the previous frames drew, each frame is the one a new pass draws.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class PolygonReusePixelTests(GlThread gl) : IDisposable
{
    public void Dispose() => DrawRectangleFeature.ClearAllPolygons();

    /// <summary>
    /// Each case's steps change the polygons or the camera before a frame. Every frame of one pass is,
    /// to the byte, what a new pass draws from the same polygons and camera, and differs from the frame before.
    /// </summary>
    [Theory]
    [InlineData("fewer corners after more")]
    [InlineData("a batch shrinking from 128 to 5")]
    [InlineData("a camera switching between two batches' sizes")]
    [InlineData("a camera moving a little")]
    [InlineData("crossing itself, then not")]
    public void EachFrameOfAReusedPassIsWhatANewPassDraws(string change)
    {
        var steps = Steps(change);
        var culling = change == "a camera switching between two batches' sizes";
        DrawRectangleFeature.ClearAllPolygons();
        var reused = RenderFrames(gl, () => Features(culling), steps);

        for (var k = 0; k < steps.Count; k++)
        {
            DrawRectangleFeature.ClearAllPolygons();
            // The steps again, on new arrays of their own.
            var upTo = Steps(change).Take(k + 1).ToList();
            var fresh = RenderFrame(gl, () => Features(culling), camera => upTo.ForEach(step => step(camera)));

            Assert.True(Count(fresh, p => !IsBlack(p)) > 40, $"step {k} drew next to nothing");
            Assert.True(k == 0 || !reused[k].AsSpan().SequenceEqual(reused[k - 1]), $"step {k} changed nothing");
            Assert.True(fresh.AsSpan().SequenceEqual(reused[k]), $"step {k}: the reused pass drew {Count(reused[k], p => !IsBlack(p))} lit pixels, a new one {Count(fresh, p => !IsBlack(p))}");
        }
    }

    private static List<Action<Domora.Engine.Rendering.Camera>> Steps(string change)
    {
        var translucent = new Color(1f, 0.5f, 0f, 0.6f);
        switch (change)
        {
            case "fewer corners after more":
            {
                // A 16-cornered disc under a square, then a triangle in its place, then the triangle's corner moved in place.
                var triangle = new Vector3[] { new(-3f, -3f, 0f), new(0f, 3f, 0f), new(3f, -3f, 0f) };
                return
                [
                    _ =>
                    {
                        DrawRectangleFeature.AddPolygon("p", Disc(0f, 0f, 3.5f, 16), translucent, true, true);
                        DrawRectangleFeature.AddPolygon("q", PolygonScene.Square(2f, 1f, 3f), Color.Green with { A = 0.5f }, true, true);
                    },
                    _ => DrawRectangleFeature.AddPolygon("p", triangle, translucent, true, true),
                    _ => triangle[1].X = -2f,
                ];
            }

            case "a batch shrinking from 128 to 5":
                return
                [
                    _ =>
                    {
                        for (var i = 0; i < DrawRectanglePass.MAX_BATCH_SIZE; i++)
                        {
                            DrawRectangleFeature.AddPolygon(i, Disc(-7f + i % 16 * 0.9f, -4.5f + i / 16 * 1.2f, 0.5f + i % 3 * 0.1f, 3 + i % 8), Shade(i), i % 2 == 0, i % 4 != 1);
                        }
                    },
                    _ =>
                    {
                        for (var i = 5; i < DrawRectanglePass.MAX_BATCH_SIZE; i++)
                        {
                            DrawRectangleFeature.RemovePolygon(i);
                        }
                    },
                ];

            case "a camera switching between two batches' sizes":
                // 130 polygons (two batches) about the origin and 5 far off to the right, seen in turn.
                return
                [
                    _ =>
                    {
                        for (var i = 0; i < 130; i++)
                        {
                            DrawRectangleFeature.AddPolygon(i, Disc(-7f + i % 13 * 1.1f, -4.5f + i / 13 * 1f, 0.6f, 4 + i % 5), Shade(i), true, true);
                        }

                        for (var i = 0; i < 5; i++)
                        {
                            DrawRectangleFeature.AddPolygon(1000 + i, Disc(28f + i * 1.5f, 0f, 1f, 3 + i), Shade(i + 3), true, true);
                        }
                    },
                    camera => camera.Transform.Position = new Vector3(31f, 0f, -10f),
                    camera => camera.Transform.Position = new Vector3(0f, 0f, -10f),
                    camera => camera.Transform.Position = new Vector3(31f, 0f, -10f),
                ];

            case "a camera moving a little":
                return
                [
                    _ =>
                    {
                        DrawRectangleFeature.AddPolygon("notched", DrawRectanglePassTests.Shape("notched"), translucent, true, true);
                        DrawRectangleFeature.AddPolygon("disc", Disc(2f, 1f, 2f, 9), Color.Blue with { A = 0.7f }, true, true);
                    },
                    camera => camera.Transform.Position = new Vector3(0.13f, 0.05f, -10f),
                    camera => camera.Transform.Position = new Vector3(0.29f, 0.11f, -10f),
                ];

            case "crossing itself, then not":
            {
                var corners = DrawRectanglePassTests.Shape("bow tie");
                return
                [
                    _ => DrawRectangleFeature.AddPolygon("p", corners, translucent, true, true),
                    _ => (corners[2], corners[3]) = (new Vector3(2f, 2f, 0f), new Vector3(2f, -2f, 0f)),
                    _ => (corners[2], corners[3]) = (new Vector3(2f, -2f, 0f), new Vector3(2f, 2f, 0f)),
                ];
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(change));
        }
    }

    /// <summary>A regular polygon of <paramref name="corners"/> corners about (x, y).</summary>
    private static Vector3[] Disc(float x, float y, float radius, int corners) =>
        Enumerable.Range(0, corners).Select(k => new Vector3(x + radius * MathF.Cos(k * MathF.Tau / corners), y + radius * MathF.Sin(k * MathF.Tau / corners), 0f)).ToArray();

    private static RendererFeature[] Features(bool culling)
    {
        var feature = new DrawRectangleFeature();
        feature.settings.batchShader = DefaultMaterials.Require(PolygonScene.BatchShaderName);
        feature.settings.enableFrustumCulling = culling;
        return [feature];
    }

    private static Color Shade(int i) => new((i % 7) / 6f, (i % 5) / 4f, (i % 3) / 2f, 0.5f + (i % 4) * 0.15f);
}
