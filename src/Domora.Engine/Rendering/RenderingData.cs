namespace Domora.Engine.Rendering;

/// <summary>What passes know about the camera being rendered.</summary>
public struct RenderingData
{
    public Camera Camera;

    public CullingResults CullResults;

    /// <summary>Width of the camera's target in pixels (its target texture or the screen).</summary>
    public int CameraTargetWidth;

    public int CameraTargetHeight;

    /// <summary>The camera's colour target.</summary>
    public readonly RenderTargetId CameraColorTarget => RenderTargetId.CameraTarget;
}
