namespace Domora.Engine.Rendering;

/// <summary>
/// A plug-in of the forward pipeline: created once when added, asked every frame and for every camera
/// to enqueue its passes, disposed when removed.
/// </summary>
public abstract class RendererFeature : IDisposable
{
    public string Name { get; set; } = "";

    /// <summary>Inactive features are not asked for passes.</summary>
    public bool IsActive { get; set; } = true;

    /// <summary>
    /// A checksum of what the feature draws that callers may change without telling it (arrays they
    /// own and change in place); asked once a frame, and a changed value makes the frame draw. 0 when
    /// the feature holds no such state.
    /// </summary>
    public virtual int ContentChecksum() => 0;

    /// <summary>Called when the pipeline takes the feature in.</summary>
    public abstract void Create();

    /// <summary>Enqueues this camera's passes with <see cref="ForwardRenderer.EnqueuePass"/>.</summary>
    public abstract void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData);

    /// <summary>
    /// Called once a frame after every camera is drawn, also on a frame that has none: where a feature
    /// lets go of what it keeps of the scene, so that destroyed objects are not held until a camera comes back.
    /// </summary>
    public virtual void OnFrameRendered()
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the feature made; the pipeline calls it when the feature is removed.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
