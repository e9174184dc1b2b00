using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Timing;

namespace Zanto.Scene;

/// <summary>
/// Puts the house's device icons on the screen each frame the view or an icon changed: each badge
/// just above its device's screen point, kept inside the frame, laid out apart from the others (or
/// merged into a neighbour's count), at its pixel size, facing the camera just beyond its near plane
/// so that no wall or floor covers it. Icons of hidden floors, and of floors under a shown floor, are
/// not drawn; icons step off the room names in sight. It also answers which icon a screen point falls on, since the picture is the tap target.
/// </summary>
// After the camera rig's late step (order 100), which puts the frame's pose into the camera: laid out
// before it, icons trail their devices and slide over names by a frame's move whenever the view moves.
[ExecutionOrder(200)]
public sealed class IconLayer : Behaviour
{
    /// <summary>Pixels between the device's screen point and the bottom of its badge.</summary>
    public const float Lift = 6f;

    // How far beyond the near plane the badges float, as a share of the near plane's distance.
    private const float BeyondNear = 0.05f;
    private const float PulseSeconds = 1.2f;

    private readonly IconLayout _layout = new();
    private readonly RoomNameBoxes _names = new();
    private HouseScene? _scene;
    private DeviceView[] _laid = [];
    private int _count;
    private Rect[] _floorExtents = [];
    private bool[] _floorShown = [];
    private Matrix4x4 _viewProjection;
    private Rect _pixelRect;
    private bool _dirty = true;
    private bool _pulsing;

    public IconSheet Sheet { get; private set; } = null!;

    public Material BackingMaterial { get; private set; } = null!;

    public Material AlarmBackingMaterial { get; private set; } = null!;

    public Material BadgeMaterial { get; private set; } = null!;

    /// <summary>The icons laid out in the last layout, in layout order; for tests and the picker.</summary>
    public ReadOnlySpan<DeviceView> Laid => _laid.AsSpan(0, _count);

    /// <summary>Makes the sheet and the shared materials; the builder calls this before building devices.</summary>
    public void Attach(HouseScene scene)
    {
        _scene = scene;
        Sheet = new IconSheet();
        (BackingMaterial, AlarmBackingMaterial, BadgeMaterial) = DeviceIcon.MakeMaterials(Sheet);
    }

    /// <summary>Asks for a new layout next frame: an icon's word, size or visibility changed.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>
    /// The device whose icon is drawn at <paramref name="screenPoint"/> (pixels, y up) and the ids of
    /// the devices merged into it, the device's first; null when the point is on no icon.
    /// </summary>
    public (DeviceView Device, string[] Ids)? IconAt(Vector2 screenPoint)
    {
        var hit = _layout.HitTest(_count, screenPoint.X - _pixelRect.X, screenPoint.Y - _pixelRect.Y);
        if (hit < 0)
        {
            return null;
        }

        var ids = new List<string> { _laid[hit].Data.Id };
        for (var i = 0; i < _count; i++)
        {
            if (_layout.MergedInto[i] == hit)
            {
                ids.Add(_laid[i].Data.Id);
            }
        }

        return (_laid[hit], ids.ToArray());
    }

    protected override void LateUpdate()
    {
        if (_scene is null || Camera.Main is not { } camera)
        {
            return;
        }

        // Before the layout, which keeps the icons off the names where they are drawn.
        RoomNamePlacement.Place(_scene, camera);
        var viewProjection = camera.ViewProjectionMatrix;
        var rect = camera.PixelRect;
        if (FloorsChanged() || _dirty || viewProjection != _viewProjection || rect != _pixelRect)
        {
            _dirty = false;
            _viewProjection = viewProjection;
            _pixelRect = rect;
            Lay(camera, viewProjection, rect);
        }

        if (_pulsing)
        {
            var phase = Time.RealtimeSinceStartup / PulseSeconds % 1f;
            for (var i = 0; i < _count; i++)
            {
                if (_layout.Shown[i] && _laid[i].Icon.State == IconState.Alarm)
                {
                    _laid[i].Icon.Pulse(phase);
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        Destroy(BackingMaterial);
        Destroy(AlarmBackingMaterial);
        Destroy(BadgeMaterial);
        Sheet?.Destroy();
    }

    private void Lay(Camera camera, in Matrix4x4 viewProjection, Rect rect)
    {
        var scene = _scene!;
        if (_laid.Length < scene.Devices.Count)
        {
            _laid = new DeviceView[scene.Devices.Count];
        }

        _layout.Reserve(scene.Devices.Count);
        _count = 0;
        _pulsing = false;
        var floors = scene.FloorOrder;
        for (var f = 0; f < floors.Count; f++)
        {
            foreach (var view in floors[f].Devices)
            {
                var icon = view.Icon;
                if (!_floorShown[f] || !icon.GameObject.ActiveSelf || CoveredFromAbove(f, view.Object.Transform.Position) || !Anchor(icon, view, viewProjection, rect))
                {
                    icon.SetDrawn(false);
                    continue;
                }

                _laid[_count++] = view;
            }
        }

        _layout.ClearObstacles();
        if (scene.ShowRoomNames)
        {
            _names.AddTo(_layout, scene, this, viewProjection, rect);
        }

        _layout.Run(_count, rect.Width, rect.Height);
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
        {
            return;
        }

        var beyond = MathF.Max(0.01f, BeyondNear * camera.NearClipPlane);
        var right = camera.Transform.Right;
        var rotation = camera.Transform.Rotation;
        for (var i = 0; i < _count; i++)
        {
            var icon = _laid[i].Icon;
            if (!_layout.Shown[i])
            {
                icon.SetDrawn(false);
                continue;
            }

            icon.SetDrawn(true, _layout.Merged[i]);
            var at = JustBeyondNear(inverse, (2f * _layout.X[i] / rect.Width) - 1f, (2f * _layout.Y[i] / rect.Height) - 1f, beyond);
            var perMetre = PixelDistance(viewProjection, rect, at, at + right);
            icon.Transform.SetPositionAndRotation(at, rotation);
            if (float.IsFinite(perMetre) && perMetre > 1e-6f)
            {
                icon.Transform.LocalScale = new Vector3(icon.PixelHeight / perMetre);
            }

            _pulsing |= icon.State == IconState.Alarm;
        }
    }

    // The layout's inputs for one icon, in pixels from the camera rectangle's lower-left; false when
    // the device is behind the camera or farther outside the frame than its badge is wide.
    private bool Anchor(DeviceIcon icon, DeviceView view, in Matrix4x4 viewProjection, Rect rect)
    {
        var clip = Vector4.Transform(new Vector4(view.Object.Transform.Position, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            return false;
        }

        var px = icon.PixelHeight;
        var half = icon.HalfHeight * px;
        var x = (clip.X / clip.W + 1f) * 0.5f * rect.Width;
        var y = ((clip.Y / clip.W + 1f) * 0.5f * rect.Height) + Lift + half;
        var reach = (icon.Left + icon.Right) * px;
        if (x < -reach || x > rect.Width + reach || y < -reach || y > rect.Height + reach)
        {
            return false;
        }

        var i = _count;
        _layout.AnchorX[i] = x;
        _layout.AnchorY[i] = y;
        _layout.Left[i] = icon.Left * px;
        _layout.Right[i] = icon.Right * px;
        _layout.HalfHeight[i] = half;
        _layout.First[i] = icon.State == IconState.Alarm || view.Data.Id == _scene!.SelectedDeviceId;
        return true;
    }

    // A device under a shown higher floor is out of sight, whatever its icon would say; the security
    // scene looks through floors and walls, and the whole house stands with its floors lifted apart, so
    // that none covers another.
    private bool CoveredFromAbove(int floor, Vector3 position) => _scene!.Mode != HouseSceneMode.Security && UnderShownFloor(floor, position);

    /// <summary>Whether a shown floor above <paramref name="floor"/> (in the scene's order) stands over the point, while one floor is chosen.</summary>
    internal bool UnderShownFloor(int floor, Vector3 position)
    {
        if (_scene!.ShownFloorId is null)
        {
            return false;
        }

        for (var g = floor + 1; g < _floorExtents.Length; g++)
        {
            if (_floorShown[g] && _floorExtents[g].Contains(new Vector2(position.X, position.Z)))
            {
                return true;
            }
        }

        return false;
    }

    private bool FloorsChanged()
    {
        var floors = _scene!.FloorOrder;
        if (_floorExtents.Length != floors.Count)
        {
            _floorExtents = new Rect[floors.Count];
            _floorShown = new bool[floors.Count];
            for (var f = 0; f < floors.Count; f++)
            {
                _floorExtents[f] = HouseSceneBuilder.FloorExtent(_scene.House, floors[f].Data.Id);
            }
        }

        var changed = false;
        for (var f = 0; f < floors.Count; f++)
        {
            var shown = floors[f].Root.ActiveInHierarchy;
            changed |= shown != _floorShown[f];
            _floorShown[f] = shown;
        }

        return changed;
    }

    private static Vector3 JustBeyondNear(in Matrix4x4 inverse, float ndcX, float ndcY, float beyond)
    {
        var near = Unproject(inverse, ndcX, ndcY, -1f);
        var far = Unproject(inverse, ndcX, ndcY, 1f);
        return near + (Vector3.Normalize(far - near) * beyond);
    }

    private static Vector3 Unproject(in Matrix4x4 inverse, float ndcX, float ndcY, float ndcZ)
    {
        var p = Vector4.Transform(new Vector4(ndcX, ndcY, ndcZ, 1f), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private static float PixelDistance(in Matrix4x4 viewProjection, Rect rect, Vector3 a, Vector3 b)
    {
        var ca = Vector4.Transform(new Vector4(a, 1f), viewProjection);
        var cb = Vector4.Transform(new Vector4(b, 1f), viewProjection);
        var dx = ((cb.X / cb.W) - (ca.X / ca.W)) * 0.5f * rect.Width;
        var dy = ((cb.Y / cb.W) - (ca.Y / ca.W)) * 0.5f * rect.Height;
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
