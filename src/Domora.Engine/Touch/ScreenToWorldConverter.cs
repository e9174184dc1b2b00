using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Rendering;

namespace Domora.Engine.Touch;

/// <summary>How a <see cref="ScreenToWorldConverter"/> finds the world point behind a screen point.</summary>
public enum ScreenConversionMode
{
    /// <summary>Where the camera's ray through the point meets the horizontal plane y = <see cref="ScreenToWorldConverter.Height"/>.</summary>
    HeightIntercept,
}

/// <summary>
/// Turns screen points (pixels from the lower-left, y up) into world points, through the camera on a
/// given scene object or else the main camera. A point that cannot be converted (no camera, a
/// non-finite screen point, a ray parallel to the plane or pointing away from it) gives the zero vector
/// from <see cref="Convert"/>, false from <see cref="TryConvert"/>, and a zero delta.
/// </summary>
public sealed class ScreenToWorldConverter
{
    // A level ray's unprojected direction keeps a rounding residue in y; this far under the plane it is level.
    private const float ParallelTolerance = 1e-5f;

    public ScreenToWorldConverter(ScreenConversionMode mode = ScreenConversionMode.HeightIntercept, int layerMask = TouchPackage.DefaultLayerMask, float height = 0f)
    {
        Mode = mode;
        LayerMask = layerMask;
        Height = height;
    }

    public ScreenConversionMode Mode { get; set; }

    /// <summary>Layers a conversion against scene geometry would consider; the height intercept meets its plane whatever the layers.</summary>
    public int LayerMask { get; set; }

    /// <summary>World y of the plane the height intercept meets.</summary>
    public float Height { get; set; }

    /// <summary>The world point behind <paramref name="screenPoint"/>, or the zero vector when there is none.</summary>
    public Vector3 Convert(Vector2 screenPoint, GameObject? gameObject = null) =>
        TryConvert(screenPoint, out var world, gameObject) ? world : Vector3.Zero;

    /// <summary>The world point behind <paramref name="screenPoint"/>; false when there is none.</summary>
    public bool TryConvert(Vector2 screenPoint, out Vector3 world, GameObject? gameObject = null)
    {
        world = Vector3.Zero;
        var camera = FindCamera(gameObject);
        if (camera is null || !FiniteVector.IsFinite(screenPoint) || !float.IsFinite(Height))
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        if (MathF.Abs(ray.Direction.Y) < ParallelTolerance || ray.IntersectHorizontalPlane(Height) is not { } distance)
        {
            return false;
        }

        var point = ray.GetPoint(distance);
        if (!FiniteVector.IsFinite(point))
        {
            return false;
        }

        // The plane's own height, not the rounded intersection, so points sit exactly on the ground.
        world = point with { Y = Height };
        return true;
    }

    /// <summary>
    /// World motion from <paramref name="lastScreenPoint"/> to <paramref name="screenPoint"/>: the later
    /// world point minus the earlier one; zero when either point cannot be converted.
    /// </summary>
    public Vector3 ConvertDelta(Vector2 lastScreenPoint, Vector2 screenPoint, GameObject? gameObject = null)
    {
        if (!TryConvert(lastScreenPoint, out var last, gameObject) || !TryConvert(screenPoint, out var current, gameObject))
        {
            return Vector3.Zero;
        }

        var delta = current - last;
        return FiniteVector.IsFinite(delta) ? delta : Vector3.Zero;
    }

    private static Camera? FindCamera(GameObject? gameObject)
    {
        if (gameObject is { IsAlive: true } && gameObject.GetComponent<Camera>() is { } own)
        {
            return own;
        }

        return Camera.Main;
    }
}
