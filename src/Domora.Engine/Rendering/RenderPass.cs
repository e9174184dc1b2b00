namespace Domora.Engine.Rendering;

/// <summary>
/// A pass that a feature enqueues for a camera. The pipeline calls <see cref="OnCameraSetup"/>, binds
/// <see cref="ColorTarget"/> with the camera's matrices, calls <see cref="Execute"/> and then
/// <see cref="OnCameraCleanup"/>. Passes record into pooled command lists and never call a graphics API.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent RenderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>The target bound before <see cref="Execute"/>; the camera target unless configured.</summary>
    public RenderTargetId ColorTarget { get; private set; } = RenderTargetId.CameraTarget;

    /// <summary>Names the target the pass draws into.</summary>
    public void ConfigureTarget(RenderTargetId colorTarget) => ColorTarget = colorTarget;

    public virtual void OnCameraSetup(ref RenderingData renderingData)
    {
    }

    public abstract void Execute(RenderContext context, ref RenderingData renderingData);

    public virtual void OnCameraCleanup()
    {
    }
}
