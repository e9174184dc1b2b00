using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using static Domora.Module.Tests.Render.FeaturePixelScene;
using Domora.Testing;

namespace Domora.Module.Tests.Render;

/// <summary>
/// An x-ray highlight drawn by the GL backend: the first pass marks the stencil where an object of
/// the layer is hidden behind what is already drawn, the second fills the marks with a flat colour.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class HighLightPixelTests(GlThread gl)
{
    private const uint XRay = 1u << 3;
    private const string StencilMarkShader = "Zanto/HighLightStencilMark";
    private static readonly Color Tint = Color.Yellow;

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("transparent", false)]
    [InlineData("untagged", false)]
    [InlineData("other layer", false)]
    public void OnlyAHiddenOpaqueForwardObjectOfTheLayerShowsThroughTheWall(string kind, bool highlighted)
    {
        var pixels = RenderFrame(gl, () => [XRayFeature()], _ =>
        {
            SceneObjects.CreateMesh("Wall", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Blue), new Vector3(-2f, 0f, 0f))
                .Transform.LocalScale = new Vector3(4f, 8f, 1f);
            var material = kind switch
            {
                "transparent" => DefaultMaterials.UnlitTransparent(new Color(1f, 0f, 0f, 1f)),
                "untagged" => new Material(DefaultMaterials.Require(StencilMarkShader)),
                _ => DefaultMaterials.Unlit(Color.Red),
            };

            // Half behind the wall (x from −3 to 1), half in the open.
            var hidden = SceneObjects.CreateMesh("Hidden", PrimitiveMeshes.Cube(), material, new Vector3(-1f, 0f, 3f));
            hidden.Transform.LocalScale = new Vector3(4f, 2f, 1f);
            hidden.RenderingLayerMask = kind == "other layer" ? 1u : 1u | XRay;
        });

        // Behind the wall: yellow only when highlighted; the wall elsewhere and the open part keep their colours.
        Assert.Equal(highlighted, Pixels.Near(At(pixels, -2f, 0f), Tint.R, Tint.G, Tint.B));
        Assert.True(Pixels.Near(At(pixels, -2f, 3f), 0f, 0f, 1f), "wall above the object");
        if (kind != "untagged")
        {
            Assert.True(Pixels.Near(At(pixels, 0.5f, 0f), 1f, 0f, 0f), $"open part {At(pixels, 0.5f, 0f)}");
        }

        // The highlight covers the hidden part only: 3 × 2 world units, about 19.2 × 12.8 pixels.
        var yellow = Count(pixels, p => Pixels.Near(p, Tint.R, Tint.G, Tint.B));
        Assert.InRange(yellow, highlighted ? 210 : 0, highlighted ? 260 : 0);
    }

    private static HighLightRenderFeature XRayFeature()
    {
        var feature = new HighLightRenderFeature();
        var mark = feature.highLightsettings;
        mark.Material = new Material(DefaultMaterials.Require(StencilMarkShader));
        mark.RenderingLayerMask = XRay;
        mark.passEvent = RenderPassEvent.AfterRenderingOpaques;
        mark.depthCompareFunction = CompareFunction.Greater;
        mark.enableWrite = false;
        mark.stencilSettings.stencilReference = 1;
        mark.stencilSettings.passOperation = StencilOp.Replace;

        var fill = feature.outlinesettings;
        fill.Material = DefaultMaterials.Unlit(Tint);
        fill.RenderingLayerMask = XRay;
        fill.passEvent = RenderPassEvent.AfterRenderingOpaques;
        fill.depthCompareFunction = CompareFunction.Always;
        fill.enableWrite = false;
        fill.stencilSettings.stencilReference = 1;
        fill.stencilSettings.stencilCompareFunction = CompareFunction.Equal;
        return feature;
    }
}
