using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Logging;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Touch;

namespace Zanto.Cameras;

/// <summary>
/// The orthographic mode: its distance-or-size value is the orthographic size (half the visible
/// height). A safety view (ground corners around the house, from the house logic) caps zooming out
/// at the size that fits it on the screen with a margin.
/// </summary>
public partial class CameraOrthoBase : CameraBase, ITouchOrthoCamera
{
    /// <summary>Ratio of an orthographic size to the perspective distance that shows the same area.</summary>
    public const float distanceToSize = 0.4f;

    /// <summary>Setting: x is the smallest fit size; y caps the size while a safety view is set.</summary>
    public Vector2 sizeMinMax = new(1f, 12f);

    /// <summary>Current orthographic size.</summary>
    public float finalSize = 5f;

    /// <summary>Setting: the mouse wheel may zoom.</summary>
    public bool AllowZoom = true;

    /// <summary>The safety view; it counts only with 4 or more corners.</summary>
    public Vector3[]? safetyViewCorners;

    /// <summary>Setting: draw the safety view's frame over the scene while this mode is in view.</summary>
    public bool showSafetyFrame = true;

    public Color safetyFrameColor = new(1f, 0f, 0f, 1f);

    /// <summary>Setting: width of the frame's lines in pixels.</summary>
    public float safetyFrameLineWidth = 2f;

    /// <summary>A one-colour 1×1 texture made by <see cref="CreateLineTexture"/>, destroyed with the component.</summary>
    public Texture2D? lineTexture;

    /// <summary>Reset pose: size.</summary>
    public float initSize = 6f;

    /// <summary>Distance at start.</summary>
    public float initDistance = 10f;

    /// <summary>Setting: world y at which the top-down camera is placed.</summary>
    public float fixedDistance = 30f;

    /// <summary>Limits of the size when a standalone camera is placed; the lower one also holds under a mode switcher.</summary>
    public Vector2 distanceMinMax = new(1f, 100f);

    public float FinalSize => finalSize;

    /// <summary>Whether a safety view of 4 or more corners is set.</summary>
    public bool HasSafetyView => safetyViewCorners is { Length: >= 4 };

    protected override float FocusDistanceOrSize
    {
        get => finalSize;
        set => finalSize = value;
    }

    protected override bool WheelZoomAllowed => AllowZoom;

    public override void Init()
    {
        CreateConverter();
        finalSize = initSize;
    }

    /// <summary>Sets the size that shows the area of a perspective view at distance <paramref name="d"/>.</summary>
    public void SetSizeByDistance(float d)
    {
        FiniteArgument.Require(d);
        finalSize = CapSize(d * distanceToSize);
    }

    /// <summary>The perspective distance that shows the area of the current size.</summary>
    public float GetDistanceFromSize() => finalSize / distanceToSize;

    /// <summary>Places the camera from the offset along its view.</summary>
    public virtual void SetPositionByOffset() => finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);

    /// <summary>Takes a distance argument as a distance and derives the size from it; returns the distance.</summary>
    public override float CalculateClampedDistance(float distance)
    {
        FiniteArgument.Require(distance);
        finalSize = CapSize(distance * distanceToSize);
        return distance;
    }

    public override void ApplyToCamera()
    {
        if (!standalone)
        {
            return;
        }

        base.ApplyToCamera();
        if (float.IsFinite(finalSize))
        {
            finalSize = Math.Clamp(finalSize, distanceMinMax.X, distanceMinMax.Y);
            cam.OrthographicSize = finalSize;
        }
    }

    /// <summary>
    /// The orthographic projection of the current size (stored back after the safety-view cap and the
    /// lower size limit), for the engine camera's aspect and clip planes.
    /// </summary>
    public override Matrix4x4 GetMatrix()
    {
        finalSize = MathF.Max(CapSize(finalSize), distanceMinMax.X);
        var s = finalSize;
        var a = cam.Aspect;
        return Projection.Orthographic(-s * a, s * a, -s, s, cam.NearClipPlane, cam.FarClipPlane);
    }

    public override void SetResetValues(Vector3 offset, Quaternion rotation, float distanceOrSize)
    {
        FiniteArgument.Require(offset);
        FiniteArgument.Require(rotation);
        FiniteArgument.Require(distanceOrSize);
        initOffset = offset;
        initRotation = rotation;
        initSize = distanceOrSize;
    }

    /// <summary>Makes (or remakes) <see cref="lineTexture"/> as one texel of <paramref name="color"/>.</summary>
    public Texture2D CreateLineTexture(Color color)
    {
        if (lineTexture is not null)
        {
            EngineObject.DestroyImmediate(lineTexture);
        }

        lineTexture = new Texture2D(1, 1) { Name = "SafetyFrameLine" };
        lineTexture.SetPixel(0, 0, color);
        lineTexture.Apply();
        return lineTexture;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (lineTexture is not null)
        {
            EngineObject.DestroyImmediate(lineTexture);
            lineTexture = null;
        }
    }

    /// <summary>The size at which the whole safety view fits the screen with a margin; <c>sizeMinMax.x</c> without one.</summary>
    public float CalculateMinSizeFromValidView()
    {
        if (cam is null || !HasSafetyView)
        {
            return sizeMinMax.X;
        }

        var corners = safetyViewCorners!;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z);
            maxZ = MathF.Max(maxZ, c.Z);
        }

        var a = cam.Aspect;
        var portrait = a < 1f;
        var marginWidth = portrait ? 2f : 1f;
        var marginDepth = portrait ? 1f : 2f;
        var widthSize = (maxX - minX + marginWidth) / (2f * a);
        var depthSize = (maxZ - minZ + marginDepth) * 0.5f;
        return MathF.Max(sizeMinMax.X, MathF.Max(widthSize, depthSize)) * 1.1f;
    }

    /// <summary>Flies (or jumps, when <paramref name="instant"/>) to the middle of the safety view at its fit size.</summary>
    public void FocusSafetyView(bool instant = false)
    {
        if (!HasSafetyView)
        {
            Log.Warning("Safety view corners are not properly configured.");
            return;
        }

        float x = 0f, z = 0f;
        foreach (var c in safetyViewCorners!)
        {
            x += c.X;
            z += c.Z;
        }

        var count = safetyViewCorners.Length;
        FocusCamera(true, new Vector3(x / count, groundHeight, z / count), true, CalculateMinSizeFromValidView(),
            true, Transform.Rotation, false, instant);
    }

    /// <summary>Jumps to the safety view.</summary>
    public void ResetToSafetyView() => FocusSafetyView(true);

    /// <summary>Stores a copy of the safety view and, with <paramref name="autoFocus"/>, flies to it; fewer than 4 corners keep the old one.</summary>
    public void SetSafetyViewRange(Vector3[]? corners, bool autoFocus = true)
    {
        if (corners is null || corners.Length < 4)
        {
            Log.Warning("Safety view corners array must contain at least 4 elements.");
            return;
        }

        foreach (var corner in corners)
        {
            FiniteArgument.Require(corner, nameof(corners));
        }

        safetyViewCorners = (Vector3[])corners.Clone();
        if (autoFocus)
        {
            FocusSafetyView(false);
        }
    }

    /// <summary>Frames an object at its box centre (not clamped to the bounds) with a size of its diagonal, capped while a safety view is set.</summary>
    protected override void ObjectFocusTargets(Vector3 groundCenter, float diagonal, out Vector3 offset, out float distanceOrSize)
    {
        offset = groundCenter;
        var size = diagonal * focusRadiusMultiplier;
        distanceOrSize = HasSafetyView && size > sizeMinMax.Y ? sizeMinMax.Y : size;
    }

    /// <summary>The space key flies to the safety view every frame it is held, even while moves are disabled.</summary>
    protected override void BeforeGestures()
    {
        if (TouchPackage.GetKey(KeyCodes.Space))
        {
            FocusSafetyView(false);
        }
    }

    /// <summary>
    /// Scales the size by <paramref name="z"/>, capped at the safety view's fit size and kept above the
    /// lower size limit; returns the ratio the size actually changed by, which moves the offset about the pivot.
    /// </summary>
    protected override float ApplyZoom(float z, bool zoomed)
    {
        if (!zoomed || z == 1f)
        {
            return 1f;
        }

        var s = finalSize;
        var n = z * s;
        if (HasSafetyView)
        {
            var fit = CalculateMinSizeFromValidView();
            if (n > fit)
            {
                finalSize = fit;
                return fit / s;
            }
        }

        if (n < distanceMinMax.X && n < s)
        {
            finalSize = MathF.Min(s, distanceMinMax.X);
            return finalSize / s;
        }

        finalSize = n;
        return z;
    }

    /// <summary>A pan needs a finite finger centre.</summary>
    protected override bool CanPan(Vector2 fingerCenter) => PoseMaths.IsFinite(fingerCenter);

    private float CapSize(float size) => HasSafetyView && size > sizeMinMax.Y ? sizeMinMax.Y : size;
}
