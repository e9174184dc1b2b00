namespace Domora.Engine.Rendering;

/// <summary>
/// Injection points of the forward pipeline, in the fixed order they run for each camera. The
/// camera target is cleared before <see cref="BeforeRendering"/>; opaques draw before
/// <see cref="AfterRenderingOpaques"/>, transparents before <see cref="AfterRenderingTransparents"/>.
/// </summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    AfterRenderingOpaques = 300,
    AfterRenderingSkybox = 400,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRendering = 1000,
}
