using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Platform;

namespace Domora.Engine.Rendering;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A camera looking along its own +z. Matrices are System.Numerics row-vector form: a world point p
/// reaches clip space as <c>p * WorldToCameraMatrix * ProjectionMatrix</c>. Screen points are pixels
/// from the lower-left of <see cref="PixelRect"/>, y up; depth z is the distance along the view axis
/// (negative behind the camera).
/// </summary>
public class Camera : Behaviour
{
    private Matrix4x4? _explicitProjection;
    private RenderTexture? _targetTexture;

    public float FieldOfView { get; set => SetDrawnValue(ref field, value); } = 60f;

    public bool Orthographic { get; set => SetDrawnValue(ref field, value); }

    public float OrthographicSize { get; set => SetDrawnValue(ref field, value); } = 5f;

    public float NearClipPlane { get; set => SetDrawnValue(ref field, value); } = 0.3f;

    public float FarClipPlane { get; set => SetDrawnValue(ref field, value); } = 1000f;

    /// <summary>Normalised viewport rectangle on the screen (0 to 1, from the lower-left).</summary>
    public Rect ViewportRect { get; set => SetDrawnValue(ref field, value); } = new(0f, 0f, 1f, 1f);

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set => SetDrawnValue(ref field, value); } = ~0;

    /// <summary>Cameras render in increasing depth.</summary>
    public float Depth { get; set => SetDrawnValue(ref field, value); }

    public CameraClearFlags ClearFlags { get; set => SetDrawnValue(ref field, value); } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set => SetDrawnValue(ref field, value); } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Size of the target in pixels; null means the screen.</summary>
    public (int Width, int Height)? TargetSize { get; set => SetDrawnValue(ref field, value); }

    /// <summary>The texture this camera renders into; null renders to the screen. Setting it sets <see cref="TargetSize"/>.</summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture;
        set
        {
            _targetTexture = value;
            TargetSize = value is null ? null : (value.Width, value.Height);
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in World.Current.Cameras)
            {
                if (c.IsActiveAndEnabled && c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The camera's rectangle on its target, in pixels from the lower-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize ?? (Screen.Width, Screen.Height);
            var v = ViewportRect;
            return new Rect(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the pixel rectangle.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>The projection: an explicit matrix when one was set, else computed from the settings.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _explicitProjection ?? ComputedProjection();
        set => _explicitProjection = value;
    }

    public Matrix4x4 ComputedProjection() => Orthographic
        ? Projection.Orthographic(-OrthographicSize * Aspect, OrthographicSize * Aspect, -OrthographicSize, OrthographicSize, NearClipPlane, FarClipPlane)
        : Projection.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to camera space (the inverse of the camera's position and rotation; scale is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A world point to (x pixels, y pixels, depth along the view axis).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ToScreen(world, WorldToCameraMatrix, ProjectionMatrix, PixelRect);

    /// <summary>
    /// Projects every point of <paramref name="world"/> into <paramref name="screen"/> (at least as long)
    /// as <see cref="WorldToScreenPoint"/> does, working out the camera's matrices once for all of them.
    /// </summary>
    public void WorldToScreenPoints(ReadOnlySpan<Vector3> world, Span<Vector3> screen)
    {
        if (screen.Length < world.Length)
        {
            throw new ArgumentException($"room for {screen.Length} screen points, {world.Length} given", nameof(screen));
        }

        var view = WorldToCameraMatrix;
        var projection = ProjectionMatrix;
        var rect = PixelRect;
        for (var i = 0; i < world.Length; i++)
        {
            screen[i] = ToScreen(world[i], view, projection, rect);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var nx = (screen.X - r.X) / r.Width * 2f - 1f;
        var ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse))
        {
            return new Ray(Transform.Position, Transform.Forward);
        }

        var near = Unproject(new Vector4(nx, ny, -1f, 1f), inverse);
        var far = Unproject(new Vector4(nx, ny, 1f, 1f), inverse);
        var dir = far - near;
        return new Ray(near, dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Transform.Forward);
    }

    /// <summary>The six frustum planes (left, right, bottom, top, near, far), normals pointing inwards.</summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(ViewProjectionMatrix, planes);
        return planes;
    }

    /// <summary>Fills <paramref name="planes"/> (six entries) from a view-projection matrix without allocating.</summary>
    public static void CalculateFrustumPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        planes[0] = Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        planes[1] = Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        planes[2] = Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        planes[3] = Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        planes[4] = Normalize(new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43));
        planes[5] = Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    /// <summary>Whether an axis-aligned box lies inside or crosses all six planes.</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        foreach (var p in planes)
        {
            var e = bounds.Extents;
            var r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, bounds.Center) + p.D + r < 0f)
            {
                return false;
            }
        }

        return true;
    }

    protected internal override void OnEnable()
    {
        World.Current.Cameras.Add(this);
        World.Current.MarkFrameDirty();
    }

    protected internal override void OnDisable()
    {
        World.Current.Cameras.Remove(this);
        World.Current.MarkFrameDirty();
    }

    private static Vector3 ToScreen(Vector3 world, in Matrix4x4 worldToCamera, in Matrix4x4 projection, Rect r)
    {
        var view = Vector3.Transform(world, worldToCamera);
        var clip = Vector4.Transform(new Vector4(view, 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var x = r.X + (clip.X / w + 1f) * 0.5f * r.Width;
        var y = r.Y + (clip.Y / w + 1f) * 0.5f * r.Height;
        return new Vector3(x, y, view.Z);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private static Plane Normalize(Plane p)
    {
        var len = p.Normal.Length();
        return len > 0f ? new Plane(p.Normal / len, p.D / len) : p;
    }
}
