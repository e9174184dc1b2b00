/*
 * Renders the same text elements twice on the real GL backend and compares the two frames pixel by
 * pixel. The first pass goes through TextElementFeature, which batches them; the second builds a
 * mesh for each element and draws it with OneDrawPerMesh. Both share one glyph atlas, so a
 * difference must come from the batching and not from the glyphs. Render sets up a fresh world for
 * each pass, lets a callback fill it, steps one frame and returns the pixels with the number of
 * draw calls.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Tests.Text;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Desktop.TextRendering;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests.TextRendering;

/// <summary>Overlapping text elements drawn by the GL backend as one batch, against the same elements drawn one mesh each.</summary>
[Collection(GlCollection.Name)]
public sealed class TextElementBatchPixelTests(GlThread gl)
{
    private const int W = 320;
    private const int H = 160;

    // Overlapping at different depths and colours, one turned, so that the order of blending shows.
    private static readonly (string Text, Vector3 Position, float Turn, Color Color)[] Elements =
    [
        ("客厅 Living", new Vector3(0f, 0.2f, 1.5f), 0f, new Color(1f, 0.3f, 0.2f, 1f)),
        ("Kitchen 厨房", new Vector3(0.4f, 0f, 0.5f), 0.4f, new Color(0.2f, 0.9f, 0.4f, 0.8f)),
        ("Hall", new Vector3(-0.3f, -0.1f, -0.5f), 0f, new Color(0.3f, 0.5f, 1f, 0.7f)),
        ("灯 Lamp", new Vector3(1.2f, 0.3f, -1f), -0.3f, Color.White),
    ];

    [Fact]
    public void ElementsOfOneFontAreOneDrawThatLooksLikeEachElementDrawnAlone()
    {
        // The whole comparison runs through the GL thread, because a GL context can be used only
        // on the thread where it is current.
        gl.Run(() =>
        {
            var atlas = new GlyphAtlas();
            var (batched, batchedDraws) = Render(world =>
            {
                foreach (var e in Elements)
                {
                    NewElement(e);
                }
            }, new TextElementFeature(TestFonts.Library, atlas));

            // The same quads from the same atlas, each its own mesh drawn at its transform, farthest first.
            var separateDrawing = new OneDrawPerMesh();
            // The callback fills Draws after the feature was added to the pipeline but before the
            // frame is stepped. That works because the pass holds the same list and reads it only
            // when it executes.
            var (separate, separateDraws) = Render(world =>
            {
                var material = new Material(DefaultMaterials.Require(TextElementFeature.ShaderName));
                material.SetTexture(Shader.PropertyToID(ShaderGlobals.MainTex), new CoverageTexture(atlas.Texture));
                var builder = new TextMeshBuilder(TestFonts.Library, atlas);
                // The camera looks along positive Z from -6, so a greater Z is farther away and
                // descending order blends back to front.
                foreach (var e in Elements.OrderByDescending(e => e.Position.Z))
                {
                    // No TextElementFeature is attached in this pass, so the element serves only
                    // as input for the builder and as the source of the matrix; it isn't drawn a
                    // second time.
                    var element = NewElement(e);
                    var quads = new TextMesh();
                    builder.Build(element, quads);
                    // The vertices stay in the element's local space and the matrix places them,
                    // whereas the batch holds vertices already moved to world space.
                    separateDrawing.Draws.Add((MeshOf(quads), element.Transform.LocalToWorldMatrix, material));
                }
            }, separateDrawing);

            Assert.Equal(1, batchedDraws);
            Assert.Equal(Elements.Length, separateDraws);
            var lit = 0;
            // Four bytes make a pixel, and alpha isn't compared. The difference of 1 per channel
            // leaves room for rounding, since the two ways transform their vertices in different
            // places.
            for (var i = 0; i < batched.Length; i += 4)
            {
                Assert.True(Math.Abs(batched[i] - separate[i]) <= 1 && Math.Abs(batched[i + 1] - separate[i + 1]) <= 1 && Math.Abs(batched[i + 2] - separate[i + 2]) <= 1,
                    $"pixel {i / 4 % W},{i / 4 / W}: batched {batched[i]},{batched[i + 1]},{batched[i + 2]}, separate {separate[i]},{separate[i + 1]},{separate[i + 2]}");
                // The background is black, so a pixel with any colour in it belongs to text.
                lit += batched[i] + batched[i + 1] + batched[i + 2] > 0 ? 1 : 0;
            }

            // Two empty frames would agree perfectly; this makes sure that there was text to
            // compare.
            Assert.True(lit > 1000, $"only {lit} text pixels");
        });
    }

    /// <summary>Draws its meshes in its order after the opaques, one draw each.</summary>
    private sealed class OneDrawPerMesh : RendererFeature
    {
        public List<(Mesh Mesh, Matrix4x4 Matrix, Material Material)> Draws { get; } = new();

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(new Pass(Draws));

        private sealed class Pass : RenderPass
        {
            private readonly List<(Mesh Mesh, Matrix4x4 Matrix, Material Material)> _draws;

            public Pass(List<(Mesh Mesh, Matrix4x4 Matrix, Material Material)> draws)
            {
                _draws = draws;
                RenderPassEvent = RenderPassEvent.AfterRenderingOpaques;
            }

            public override void Execute(RenderContext context, ref RenderingData renderingData)
            {
                // One command list keeps the meshes in list order, and with overlapping
                // translucent text that order decides the colours.
                var cmd = new CommandList("Separate text");
                foreach (var (mesh, matrix, material) in _draws)
                {
                    cmd.DrawMesh(mesh, matrix, material);
                }

                context.ExecuteCommandList(cmd);
            }
        }
    }

    private static TextElement NewElement((string Text, Vector3 Position, float Turn, Color Color) e)
    {
        var go = new GameObject(e.Text);
        go.Transform.Position = e.Position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Turn);
        var element = go.AddComponent<TextElement>();
        element.Text = e.Text;
        element.FontSize = 0.8f;
        element.RectSize = new Vector2(8f, 2f);
        // Centring puts each text around its own position, so the positions in Elements decide how
        // the texts overlap.
        element.Alignment = TextAnchor.MiddleCenter;
        element.Color = e.Color;
        return element;
    }

    private static Mesh MeshOf(TextMesh quads)
    {
        // The interleaved vertices are split into one array per attribute. All keep the same
        // order, so the indices can be copied unchanged.
        var mesh = new Mesh { Vertices = quads.Vertices.Select(v => v.Position).ToArray() };
        mesh.SetUv(quads.Vertices.Select(v => v.Uv).ToArray());
        mesh.SetColors(quads.Vertices.Select(v => Color.FromVector4(v.Color)).ToArray());
        mesh.SetTriangles(quads.Indices.ToArray());
        return mesh;
    }

    /// <summary>One black frame seen from 6 units before the origin, with the feature when given; returns its pixels and draws.</summary>
    private (byte[] Pixels, int Draws) Render(Action<World> build, RendererFeature? feature)
    {
        using var host = new HeadlessFrameRunner();
        host.World.Screen.SetSize(W, H);
        var pipeline = new ForwardRenderer(gl.Backend);
        pipeline.Attach(host.World);
        if (feature is not null)
        {
            pipeline.AddFeature(feature);
        }

        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -6f), Vector3.Zero);
        camera.BackgroundColor = Color.Black;
        // The scene is built after the camera and the feature are in place and before the only
        // step, so this one frame already shows it.
        build(host.World);
        host.Step();
        // Both values are read straight after the step, while the backend still holds this frame.
        var result = (gl.Backend.ReadFrame(), gl.Backend.DrawCalls);
        if (feature is not null)
        {
            // The backend outlives this world and serves the next pass too, so the feature is
            // taken off while the world is still alive.
            pipeline.RemoveFeature(feature);
        }

        return result;
    }
}
