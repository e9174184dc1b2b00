/*
 * Tests the recording and interpreting of render commands. A CommandList only collects commands;
 * their effects and errors appear when RecordingBackend executes the list, and the tests then read
 * the backend's temporaries, globals and recorded commands. Temporary targets belong to the
 * backend and outlive a single list, which is why release and camera end are tested apart. The
 * list pool and the property ids are covered as well.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

public class CommandListTests
{
    [Fact]
    public void PropertyIdsAreStablePerNameAndNameTheirProperty()
    {
        var a = Shader.PropertyToID("_OutlineMaskTexture_0");
        var b = Shader.PropertyToID("_OutlineMaskTexture_1");

        Assert.Equal(a, Shader.PropertyToID("_OutlineMaskTexture_0"));
        Assert.NotEqual(a, b);
        Assert.Equal("_OutlineMaskTexture_1", Shader.PropertyName(b));
    }

    [Fact]
    public void TemporaryTargetIsUsableBetweenGetAndReleaseOnly()
    {
        var id = Shader.PropertyToID("_TestMask");
        var backend = new RecordingBackend();
        var cmd = new CommandList("Mask");
        cmd.GetTemporaryRT(id, 320, 200, 0, FilterMode.Bilinear);
        cmd.SetRenderTarget(RenderTargetId.Temporary(id));
        cmd.SetGlobalTexture("_MaskTex", RenderTargetId.Temporary(id));
        backend.Execute(cmd);
        // Captured now because the second execution releases the target and its entry would be
        // gone.
        var whileHeld = backend.LiveTemporaries[id];

        // Clearing empties the list but not the backend, which still holds the temporary. The next
        // run therefore releases it successfully and fails on the command after that.
        cmd.Clear();
        cmd.ReleaseTemporaryRT(id);
        cmd.SetRenderTarget(RenderTargetId.Temporary(id));
        var error = Assert.Throws<InvalidOperationException>(() => backend.Execute(cmd));

        Assert.Equal(new TemporaryTargetDescriptor(320, 200, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32), whileHeld);
        // The failed run leaves the global in place, still naming the temporary although that has
        // been released.
        Assert.True(backend.Globals.TryGet(Shader.PropertyToID("_MaskTex"), out var mask));
        Assert.Equal(RenderTargetId.Temporary(id), mask.Target);
        Assert.Equal("Mask: temporary render texture _TestMask is not allocated", error.Message);
    }

    [Fact]
    public void TemporariesStillHeldWhenTheCameraEndsAreReleased()
    {
        var backend = new RecordingBackend();
        var cmd = new CommandList("Leaky");
        cmd.GetTemporaryRT(Shader.PropertyToID("_Leaked"), 4, 4);
        backend.BeginFrame(4, 4);
        backend.BeginCamera(new CameraTarget(null, 4, 4, new Rect(0, 0, 4, 4)));
        backend.Execute(cmd);

        // No release was recorded, so ending the camera has to free the target and count it as
        // leaked.
        backend.EndCamera();

        Assert.Empty(backend.LiveTemporaries);
        Assert.Equal(1, backend.LeakedTemporaries);
    }

    [Fact]
    public void ACommandOfAKindTheInterpreterDoesNotKnowFailsNamingListAndKind()
    {
        var backend = new RecordingBackend();
        var cmd = new CommandList("Future");
        cmd.Add((RenderCommandKind)99);

        var error = Assert.Throws<InvalidOperationException>(() => backend.Execute(cmd));

        Assert.Equal("Future: unknown render command kind 99", error.Message);
    }

    [Fact]
    public void PoolHandsBackAReleasedListClearedAndRenamed()
    {
        var first = CommandListPool.Get("First");
        first.ClearRenderTarget(true, true, Color.Black);
        CommandListPool.Release(first);
        // The second release must not put the list into the pool twice. Otherwise the two Get
        // calls below would hand one list to two users.
        CommandListPool.Release(first);

        var second = CommandListPool.Get("Second");
        var third = CommandListPool.Get("Third");

        Assert.Same(first, second);
        Assert.NotSame(second, third);
        Assert.Equal(("Second", 0), (second.Name, second.Count));
    }

    [Fact]
    public void MaterialPropertyCommandsApplyInOrderSoEachDrawSeesTheValuesRecordedBeforeIt()
    {
        var material = DefaultMaterials.Unlit(Color.White);
        var size = Shader.PropertyToID("_BatchSize");
        var points = Shader.PropertyToID("_BatchVertices");
        // Has the backend keep the material's values with the recorded commands. Without it the
        // blits could not be told apart once the material has changed.
        var backend = new RecordingBackend { CaptureMaterialState = true };
        var cmd = CommandListPool.Get("Batches");
        cmd.SetMaterialInt(material, size, 128);
        cmd.SetMaterialVectorArray(material, points, [Vector4.One, Vector4.One]);
        cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.CameraTarget, material);
        cmd.SetMaterialInt(material, size, 44);
        cmd.SetMaterialVectorArray(material, points, [Vector4.UnitX]);
        cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.CameraTarget, material);

        backend.Execute(cmd);
        CommandListPool.Release(cmd);

        var blits = backend.Commands.Where(c => c.Command.Kind == RenderCommandKind.Blit).ToList();
        // The value -1 marks a property that was not found, so a missing one fails the comparison
        // instead of passing as zero.
        Assert.Equal([128, 44], blits.Select(b => b.MaterialState!.TryGet(size, out var v) ? v.Int : -1));
        Assert.Equal([2, 1], blits.Select(b => b.MaterialState!.TryGet(points, out var v) ? v.ArrayLength : -1));
        var arrays = backend.Commands.Where(c => c.Command.PropertyKind == PropertyKind.VectorArray).ToList();
        // Index 1 is the second array recorded. Its values are read after the list went back to
        // the pool, so they must not depend on the list's contents.
        Assert.Equal([Vector4.UnitX], backend.ArrayValues(arrays[1]).ToArray());
        // The commands change the material itself when executed, so it ends with the last value,
        // 44, and not 128.
        Assert.Equal(44, material.GetInt("_BatchSize"));
    }
}
