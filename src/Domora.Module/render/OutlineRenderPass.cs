using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// Draws every entry of <see cref="OutlineRenderFeature"/>'s list, in list order, into one command list:
/// renderer outlines and fills through a per-entry mask, segments and polygons as full-screen
/// triangles whose shader passes test each pixel against screen-space shapes.
/// </summary>
public sealed partial class OutlineRenderPass(OutlineRenderFeature feature) : RenderPass
{
    private const string ListName = "OutlineRenderPass";

    /// <summary>The feature that made this pass.</summary>
    public OutlineRenderFeature Feature { get; } = feature;

    public override void OnCameraSetup(ref RenderingData renderingData) => ConfigureTarget(renderingData.CameraColorTarget);

    // The renderers of the last entry drawn would otherwise outlive a scene torn down before the next frame.
    public override void OnCameraCleanup() => _usable.Clear();

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var entries = OutlineRenderFeature.m_PassDatas;
        if (entries.Count == 0)
        {
            return;
        }

        var cmd = CommandListPool.Get(ListName);
        try
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                if (entry.renderers is { Length: > 0 })
                {
                    RenderPassDataOutline(cmd, entry, i, ref renderingData);
                }
                else if (entry.positions is { Length: 2 })
                {
                    RenderLineSegments(cmd, entry, renderingData.Camera);
                }
                else if (entry.positions is { Length: >= 3 })
                {
                    RenderSolidRectangle(cmd, entry, renderingData.Camera);
                }
            }
        }
        finally
        {
            try
            {
                context.ExecuteCommandList(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }
    }

    private static bool IsFinite(Color c) => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);
}
