/*
 * Rebuilds the state of the batch material by replaying the recorded commands of one command list:
 * property commands overwrite the last known value, and a blit takes a snapshot of them all. Tests
 * can so check what a draw used without a GPU.
 */
using System.Numerics;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

/// <summary>The values the batch material held at each blit of the polygon pass, read from a recording backend.</summary>
internal sealed record RecordedBatch(Vector4[] Vertices, Vector4[] Colors, Vector4[] Params, Vector4[] ViewportRects, int Size, float OutlineWidth, float AspectRatio)
{
    public const string ListName = "Draw Polygons Batched";

    public static List<RecordedBatch> Read(RecordingBackend backend)
    {
        var batches = new List<RecordedBatch>();
        var arrays = new Dictionary<string, Vector4[]>();
        var scalars = new Dictionary<string, float>();
        var size = 0;
        foreach (var recorded in backend.Commands)
        {
            if (recorded.ListName != ListName)
            {
                continue;
            }

            var c = recorded.Command;
            var name = c.Kind == RenderCommandKind.SetMaterialProperty ? Shader.PropertyName(c.PropertyId) : "";
            // The guarded cases must stay above the plain SetMaterialProperty case, which treats
            // whatever remains as a scalar and keeps only X. An Int property is taken as the batch
            // size whatever its name.
            switch (c.Kind)
            {
                case RenderCommandKind.SetMaterialProperty when c.PropertyKind == PropertyKind.VectorArray:
                    arrays[name] = backend.ArrayValues(recorded).ToArray();
                    break;
                case RenderCommandKind.SetMaterialProperty when c.PropertyKind == PropertyKind.Int:
                    size = c.Int;
                    break;
                case RenderCommandKind.SetMaterialProperty:
                    scalars[name] = c.Vector.X;
                    break;
                case RenderCommandKind.Blit:
                    Assert.Equal(RenderTargetId.CameraTarget, c.Source);
                    Assert.Equal(RenderTargetId.CameraTarget, c.Target);
                    // Values carry over from one blit to the next unless set again. A blit before
                    // its arrays and scalars were set throws on the missing key, which fails the
                    // test.
                    batches.Add(new RecordedBatch(
                        arrays["_BatchVertices"], arrays["_BatchColors"], arrays["_BatchParams"], arrays["_BatchViewportRects"],
                        size, scalars["_OutlineWidth"], scalars["_AspectRatio"]));
                    break;
            }
        }

        return batches;
    }
}
