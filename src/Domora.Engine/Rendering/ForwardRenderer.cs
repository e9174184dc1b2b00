using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>
/// The forward pipeline. For each enabled camera, by increasing depth: cull the world's renderers,
/// clear the camera target, then in this fixed order run the passes enqueued at
/// <see cref="RenderPassEvent.BeforeRendering"/>, draw opaque queues front to back, run the passes at
/// <see cref="RenderPassEvent.AfterRenderingOpaques"/> and <see cref="RenderPassEvent.AfterRenderingSkybox"/>,
/// draw transparent queues back to front, and run the passes at the later points. Passes at the same
/// point run in the order they were enqueued. A pass that throws is logged and the frame goes on.
/// </summary>
public sealed class ForwardRenderer
{
    /// <summary>The light-mode tag of the passes the pipeline draws scene geometry with.</summary>
    public const string ForwardLightMode = "UniversalForward";

    private readonly List<RendererFeature> _features = new();
    private readonly List<RenderPass> _passes = new();
    private readonly List<Camera> _cameras = new();
    private readonly CullingResults _cull = new();
    private readonly CommandList _setup = new("Camera Setup");
    private readonly Func<bool> _featuresChanged;
    private int _featureChecksum;
    private World? _world;
    private static readonly int MainLightDirectionId = Shader.PropertyToID(ShaderGlobals.MainLightDirection);
    private static readonly int MainLightColorId = Shader.PropertyToID(ShaderGlobals.MainLightColor);
    private static readonly int AmbientColorId = Shader.PropertyToID(ShaderGlobals.AmbientColor);
    private static readonly int CameraPositionId = Shader.PropertyToID(ShaderGlobals.WorldSpaceCameraPos);
    private static readonly int ScreenParamsId = Shader.PropertyToID(ShaderGlobals.ScreenParams);
    private static readonly int CameraPixelRectId = Shader.PropertyToID(ShaderGlobals.CameraPixelRect);

    public ForwardRenderer(IRenderBackend backend)
    {
        Context = new RenderContext(backend);
        _featuresChanged = FeaturesChanged;
    }

    public RenderContext Context { get; }

    public IRenderBackend Backend => Context.Backend;

    public IReadOnlyList<RendererFeature> Features => _features;

    /// <summary>Light that reaches every surface.</summary>
    public Color AmbientColor { get; set; } = new(0.25f, 0.25f, 0.28f, 1f);

    /// <summary>The direction light travels when the scene has no enabled <see cref="Light"/>.</summary>
    public Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

    /// <summary>
    /// Makes this pipeline render <paramref name="world"/>'s cameras on every frame that draws, until
    /// the returned handle is disposed.
    /// </summary>
    public IDisposable Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        world.RemoveRedrawCheck(_featuresChanged);
        world.AddRedrawCheck(_featuresChanged);
        return world.UseRenderCameras(Render);
    }

    /// <summary>Takes a feature in and creates it.</summary>
    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        feature.Create();
        _features.Add(feature);
        _world?.MarkFrameDirty();
    }

    /// <summary>Takes a feature out and disposes it.</summary>
    public bool RemoveFeature(RendererFeature feature)
    {
        if (!_features.Remove(feature))
        {
            return false;
        }

        feature.Dispose();
        _world?.MarkFrameDirty();
        return true;
    }

    /// <summary>Schedules a pass for the camera being rendered; features call it from <see cref="RendererFeature.AddRenderPasses"/>.</summary>
    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _passes.Add(pass);
    }

    /// <summary>Renders every enabled camera of the attached world, by increasing depth.</summary>
    public void Render()
    {
        var world = _world ?? throw new InvalidOperationException("the pipeline renders no world until it is attached to one");
        Backend.BeginFrame(world.Screen.Width, world.Screen.Height);
        try
        {
            _cameras.Clear();
            _cameras.AddRange(world.Cameras);
            SortByDepth(_cameras);
            foreach (var camera in _cameras)
            {
                if (camera.IsActiveAndEnabled)
                {
                    RenderCamera(camera, world);
                }
            }
        }
        finally
        {
            // A frame that draws nothing after an unload would otherwise leave the last scene referenced.
            _cameras.Clear();
            _cull.Clear();
            EndFrameOfFeatures();
            Backend.EndFrame();
            RenderStatistics.EndFrame();
        }
    }

    private void EndFrameOfFeatures()
    {
        foreach (var feature in _features)
        {
            try
            {
                feature.OnFrameRendered();
            }
            catch (Exception ex)
            {
                World.LogFailure(ex);
            }
        }
    }

    private void RenderCamera(Camera camera, World world)
    {
        var rect = camera.PixelRect;
        var (width, height) = camera.TargetSize ?? (world.Screen.Width, world.Screen.Height);
        var data = new RenderingData
        {
            Camera = camera,
            CullResults = _cull,
            CameraTargetWidth = width,
            CameraTargetHeight = height,
        };
        _cull.Cull(camera, world.Renderers);
        RenderStatistics.CountVisible(_cull.VisibleRenderers.Count);
        Backend.BeginCamera(new CameraTarget(camera.TargetTexture, width, height, rect));
        try
        {
            CollectPasses(ref data);
            SetUpCamera(camera, world, width, height, rect);
            var opaquesDrawn = false;
            var transparentsDrawn = false;
            foreach (var pass in _passes)
            {
                if (!opaquesDrawn && pass.RenderPassEvent >= RenderPassEvent.AfterRenderingOpaques)
                {
                    DrawQueue(camera, RenderQueueRange.Opaque, SortingCriteria.CommonOpaque);
                    opaquesDrawn = true;
                }

                if (!transparentsDrawn && pass.RenderPassEvent >= RenderPassEvent.AfterRenderingTransparents)
                {
                    DrawQueue(camera, RenderQueueRange.Transparent, SortingCriteria.CommonTransparent);
                    transparentsDrawn = true;
                }

                RunPass(pass, camera, ref data);
            }

            if (!opaquesDrawn)
            {
                DrawQueue(camera, RenderQueueRange.Opaque, SortingCriteria.CommonOpaque);
            }

            if (!transparentsDrawn)
            {
                DrawQueue(camera, RenderQueueRange.Transparent, SortingCriteria.CommonTransparent);
            }
        }
        finally
        {
            _passes.Clear();
            Backend.EndCamera();
        }
    }

    private void CollectPasses(ref RenderingData data)
    {
        _passes.Clear();
        foreach (var feature in _features)
        {
            if (!feature.IsActive)
            {
                continue;
            }

            try
            {
                feature.AddRenderPasses(this, ref data);
            }
            catch (Exception ex)
            {
                World.LogFailure(ex);
            }
        }

        // Insertion sort: stable, so passes of one point keep their enqueue order, and allocation-free.
        for (var i = 1; i < _passes.Count; i++)
        {
            var pass = _passes[i];
            var j = i - 1;
            while (j >= 0 && _passes[j].RenderPassEvent > pass.RenderPassEvent)
            {
                _passes[j + 1] = _passes[j];
                j--;
            }

            _passes[j + 1] = pass;
        }
    }

    private void SetUpCamera(Camera camera, World world, int width, int height, Rect rect)
    {
        var light = world.Lights.Count > 0 ? world.Lights[0] : null;
        var toLight = -(light?.Direction ?? DefaultLightDirection);
        var lightColor = light is null ? Color.White.ToVector4() : light.Color.ToVector4() * light.Intensity;
        _setup.Clear();
        _setup.SetRenderTarget(RenderTargetId.CameraTarget);
        if (camera.ClearFlags != CameraClearFlags.Nothing)
        {
            _setup.ClearRenderTarget(true, camera.ClearFlags == CameraClearFlags.SolidColor, camera.BackgroundColor);
        }

        _setup.SetViewProjectionMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
        _setup.SetGlobalVector(MainLightDirectionId, new Vector4(Vector3.Normalize(toLight), 0f));
        _setup.SetGlobalVector(MainLightColorId, lightColor);
        _setup.SetGlobalColor(AmbientColorId, AmbientColor);
        _setup.SetGlobalVector(CameraPositionId, new Vector4(camera.Transform.Position, 1f));
        _setup.SetGlobalVector(ScreenParamsId, new Vector4(width, height, 1f + 1f / width, 1f + 1f / height));
        _setup.SetGlobalVector(CameraPixelRectId, new Vector4(rect.X, rect.Y, rect.Width, rect.Height));
        Backend.Execute(_setup);
    }

    private void DrawQueue(Camera camera, RenderQueueRange range, SortingCriteria sorting)
    {
        BindCamera(camera, RenderTargetId.CameraTarget);
        var drawing = new DrawingSettings(ForwardLightMode, sorting);
        var filtering = new FilteringSettings(range);
        Context.DrawRenderers(_cull, drawing, filtering);
    }

    private void RunPass(RenderPass pass, Camera camera, ref RenderingData data)
    {
        try
        {
            pass.OnCameraSetup(ref data);
            BindCamera(camera, pass.ColorTarget);
            pass.Execute(Context, ref data);
        }
        catch (Exception ex)
        {
            World.LogFailure(ex);
        }
        finally
        {
            pass.OnCameraCleanup();
        }
    }

    // Passes may move the target and matrices; each pass and queue starts from the camera's.
    private void BindCamera(Camera camera, RenderTargetId target)
    {
        _setup.Clear();
        _setup.SetRenderTarget(target);
        _setup.SetViewProjectionMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
        Backend.Execute(_setup);
    }

    // What the features draw from state the pipeline is not told about: their own checksums and whether each is on.
    private bool FeaturesChanged()
    {
        var hash = new HashCode();
        foreach (var feature in _features)
        {
            hash.Add(feature.IsActive);
            hash.Add(feature.IsActive ? feature.ContentChecksum() : 0);
        }

        var checksum = hash.ToHashCode();
        var changed = checksum != _featureChecksum;
        _featureChecksum = checksum;
        return changed;
    }

    private static void SortByDepth(List<Camera> cameras)
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }
    }
}
