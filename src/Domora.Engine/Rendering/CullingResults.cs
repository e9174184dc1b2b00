using System.Numerics;

namespace Domora.Engine.Rendering;

/// <summary>The renderers one camera sees this frame: enabled, on an active object, in its culling mask and inside its frustum.</summary>
public sealed class CullingResults
{
    private readonly List<MeshRenderer> _visible = new();
    private readonly List<float> _depths = new();
    private readonly List<int> _layers = new();
    private readonly List<uint> _renderingLayers = new();
    private readonly List<Mesh> _meshes = new();
    private readonly Plane[] _planes = new Plane[6];

    public IReadOnlyList<MeshRenderer> VisibleRenderers => _visible;

    /// <summary>Where the camera was and where it looked, for sorting by distance.</summary>
    public Vector3 CameraPosition { get; private set; }

    public Vector3 CameraForward { get; private set; }

    /// <summary>The rendering-layer bits of every visible renderer together: a filter that shares none of them draws nothing.</summary>
    public uint VisibleRenderingLayers { get; private set; }

    /// <summary>Whether a visible renderer has a rendering-layer bit of <paramref name="renderingLayerMask"/>.</summary>
    public bool AnyVisibleOnRenderingLayers(uint renderingLayerMask) => (VisibleRenderingLayers & renderingLayerMask) != 0;

    /// <summary>How far along the camera's view the centre of visible renderer <paramref name="index"/> lies.</summary>
    internal float DepthOf(int index) => _depths[index];

    /// <summary>The object layer visible renderer <paramref name="index"/> was culled on.</summary>
    internal int LayerOf(int index) => _layers[index];

    /// <summary>The rendering-layer mask visible renderer <paramref name="index"/> had when it was culled: what the camera's filters test this frame.</summary>
    internal uint RenderingLayersOf(int index) => _renderingLayers[index];

    /// <summary>The mesh visible renderer <paramref name="index"/> is drawn with at its size on the camera: its own or its low-detail one.</summary>
    internal Mesh MeshOf(int index) => _meshes[index];

    /// <summary>Lets go of the renderers: between frames the results must not keep a torn-down scene alive.</summary>
    public void Clear()
    {
        _visible.Clear();
        _depths.Clear();
        _layers.Clear();
        _renderingLayers.Clear();
        _meshes.Clear();
        VisibleRenderingLayers = 0;
    }

    /// <summary>Refills the results for <paramref name="camera"/> from <paramref name="renderers"/>; does not allocate.</summary>
    public void Cull(Camera camera, List<MeshRenderer> renderers)
    {
        Clear();
        Camera.CalculateFrustumPlanes(camera.ViewProjectionMatrix, _planes);
        var position = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        CameraPosition = position;
        CameraForward = forward;
        var mask = camera.CullingMask;
        var detail = DetailSelection.For(camera);
        var layers = 0u;
        foreach (var r in renderers)
        {
            var layer = r.Layer;
            if (r.Mesh is null || !r.IsActiveAndEnabled || (mask & (1 << layer)) == 0)
            {
                continue;
            }

            // The bounds are kept by the renderer until its transform or mesh changes; the depth, the
            // sort key of every queue drawn from these results, is worked out here once.
            var bounds = r.WorldBounds;
            if (Camera.TestPlanesAabb(_planes, bounds))
            {
                var depth = Vector3.Dot(bounds.Center - position, forward);
                _visible.Add(r);
                _depths.Add(depth);
                _meshes.Add(detail.MeshOf(r, bounds, depth));
                var renderingLayers = r.RenderingLayerMask;
                _layers.Add(layer);
                _renderingLayers.Add(renderingLayers);
                layers |= renderingLayers;
            }
        }

        VisibleRenderingLayers = layers;
    }
}
