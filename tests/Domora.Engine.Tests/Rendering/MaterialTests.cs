/*
 * Checks how a material takes its first values from a shader, what a copy shares with its source,
 * and how drawing fails when the material or pass is unusable. The failure tests record a draw
 * into a command list and then execute it on a recording backend, because the error is expected at
 * execution and not while recording.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void NewMaterialStartsWithTheShaderDefaultsAndQueue()
    {
        // The tint gives two of its four components and the missing ones are expected to become 1,
        // hence (0.5, 0.25, 1, 1). The array gives a length but no values and must still exist
        // with 8 elements.
        var shader = ShaderAsset.Parse("""
            { "name": "Test/Defaults", "queue": "Transparent",
              "properties": { "_Tint": { "type": "color", "value": [0.5, 0.25] }, "_Width": { "type": "float", "value": 2 },
                              "_Points": { "type": "vectorArray", "length": 8 } },
              "passes": [ { "vertexSource": "", "fragmentSource": "" } ] }
            """, ".");
        var material = new Material(shader);

        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), material.GetColor("_Tint"));
        Assert.Equal(2f, material.GetFloat("_Width"));
        Assert.Equal(8, material.GetVectorArray("_Points").Length);
        Assert.Equal(RenderQueue.Transparent, material.RenderQueue);
    }

    [Fact]
    public void CopyHasItsOwnValuesIncludingArraysAndKeepsShaderAndQueue()
    {
        var source = DefaultMaterials.Unlit(Color.Red);
        source.RenderQueue = 2100;
        source.SetVectorArray("_Points", [Vector4.One, Vector4.UnitX]);
        var texture = new Texture2D(2, 2);
        source.SetTexture("_MainTex", texture);

        // The source is changed only after the copy is made, so a colour or array shared between
        // the two would show up in the copy. The shader and texture are the exception: the copy
        // must refer to the same objects.
        var copy = new Material(source);
        source.SetColor("_Color", Color.Blue);
        source.SetVectorArray("_Points", [Vector4.Zero, Vector4.Zero]);

        Assert.Same(source.Shader, copy.Shader);
        Assert.Equal(2100, copy.RenderQueue);
        Assert.Equal(Color.Red, copy.GetColor("_Color"));
        Assert.Equal([Vector4.One, Vector4.UnitX], copy.GetVectorArray("_Points"));
        Assert.Same(texture, copy.GetTexture("_MainTex"));
    }

    [Fact]
    public void DestroyedMaterialReadsAsMissingAndDrawingItFailsNamingIt()
    {
        using var host = new HeadlessFrameRunner();
        var now = DefaultMaterials.Unlit(Color.Red);
        now.Name = "Gone";
        var later = DefaultMaterials.Unlit(Color.Red);

        EngineObject.DestroyImmediate(now);
        // Destroy takes effect during the host's step, while DestroyImmediate acts at once. The
        // state has to be read before Step to see that this material outlives the call.
        EngineObject.Destroy(later);
        var laterAliveInFrame = later.IsAlive;
        host.Step();

        Assert.False(EngineObject.Alive(now));
        Assert.True(laterAliveInFrame);
        Assert.False(later.IsAlive);
        var backend = new RecordingBackend();
        var cmd = new CommandList("Test");
        // Recording a destroyed material must not throw, as this call stands outside the
        // assertion.
        cmd.DrawFullScreenTriangle(now, 0);
        var error = Assert.Throws<InvalidOperationException>(() => backend.Execute(cmd));
        Assert.Contains("material 'Gone' was destroyed", error.Message);
    }

    [Fact]
    public void DrawingAPassTheShaderLacksFailsNamingMaterialShaderAndPass()
    {
        var material = DefaultMaterials.Unlit(Color.Red);
        var cmd = new CommandList("Outline");
        // The error names the command list first, then the material, shader and pass. The material
        // was given no name, so it appears under its shader's name.
        cmd.DrawFullScreenTriangle(material, 4);

        var error = Assert.Throws<InvalidOperationException>(() => new RecordingBackend().Execute(cmd));

        Assert.Equal("Outline: material 'Domora/Unlit' (shader 'Domora/Unlit') has no pass 4", error.Message);
    }
}
