using System.Numerics;

namespace Domora.Engine.Rendering;

/// <summary>The renderers one camera sees this frame: enabled, on an active object, in its culling mask and inside its frustum.</summary>
public sealed class CullingResults
{
    private readonly List<MeshRenderer> _visible = new();
    private readonly Plane[] _planes = new Plane[6];

    public IReadOnlyList<MeshRenderer> VisibleRenderers => _visible;

    /// <summary>Where the camera was and where it looked, for sorting by distance.</summary>
    public Vector3 CameraPosition { get; private set; }

    public Vector3 CameraForward { get; private set; }

    /// <summary>Lets go of the renderers: between frames the results must not keep a torn-down scene alive.</summary>
    public void Clear() => _visible.Clear();

    /// <summary>Refills the results for <paramref name="camera"/> from <paramref name="renderers"/>; does not allocate.</summary>
    public void Cull(Camera camera, List<MeshRenderer> renderers)
    {
        _visible.Clear();
        Camera.CalculateFrustumPlanes(camera.ViewProjectionMatrix, _planes);
        CameraPosition = camera.Transform.Position;
        CameraForward = camera.Transform.Forward;
        var mask = camera.CullingMask;
        foreach (var r in renderers)
        {
            if (r.Mesh is null || !r.IsActiveAndEnabled || (mask & (1 << r.Layer)) == 0)
            {
                continue;
            }

            if (Camera.TestPlanesAabb(_planes, r.WorldBounds))
            {
                _visible.Add(r);
            }
        }
    }
}
