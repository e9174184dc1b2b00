using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Rendering;
using Domora.Engine.Touch;
using Zanto.Events;
using Zanto.Maths;

namespace Zanto.Cameras;

/// <summary>
/// The base of every camera mode. It sits on the scene object of the engine camera it drives and
/// holds the pose (offset, rotation, distance and the position computed from them), the mapping of
/// gestures to motions, the focus state and the ground plane. Standalone it places the engine camera
/// itself; under a <see cref="CameraModeSwitcher"/> it only computes its pose and the switcher blends.
/// </summary>
public partial class CameraBase : Behaviour, ITouchCamera
{
    /// <summary>What a drag does.</summary>
    public enum InputMapFingerDrag
    {
        /// <summary>Pan over the ground.</summary>
        Translate = 0,

        /// <summary>Orbit around the offset.</summary>
        RotateAround = 1,

        /// <summary>Turn the camera in place.</summary>
        RotateHead = 2,

        None = 3,
    }

    /// <summary>What a two-finger pinch and twist does.</summary>
    public enum InputMapFingerPinch
    {
        ZoomAndRotate = 0,
        RotateOnly = 1,
        ZoomOnly = 2,
        None = 3,
    }

    /// <summary>What the mouse wheel does.</summary>
    public enum InputMapScrollWheel
    {
        /// <summary>Zoom toward the ground point under the mouse.</summary>
        ZoomUnderMouse = 0,

        /// <summary>Zoom toward the ground point at the screen centre.</summary>
        ZoomInCenter = 1,

        None = 2,
    }

    /// <summary>Setting: this camera is the mode a mode switcher starts in.</summary>
    public bool defaultMode;

    /// <summary>No mode switcher is on the same scene object; known from the start step.</summary>
    public bool standalone;

    /// <summary>Converts screen points to points on the ground plane; rebuilt by <see cref="CreateConverter"/>.</summary>
    public ScreenToWorldConverter HeightScreenDepth = new();

    /// <summary>The engine camera on the same scene object; known from the start step.</summary>
    public Camera cam = null!;

    /// <summary>The bounds on the same scene object, if any.</summary>
    public CameraBoundaries? camBounds;

    public Vector3 initOffset;
    public Quaternion initRotation;
    public Vector3 finalOffset;
    public Vector3 finalPosition;
    public Quaternion finalRotation;
    public float finalDistance;

    /// <summary>User input is ignored while true.</summary>
    public bool disableMoves;

    public float currentPitch;
    public float currentYaw;

    /// <summary>Yaw change of the last rotate step.</summary>
    public float deltaYaw;

    /// <summary>Pitch change of the last rotate step.</summary>
    public float deltaPitch;

    /// <summary>This frame's twist about the up axis.</summary>
    public Quaternion twistRot;

    /// <summary>Ground point under the screen centre, or the focus offset while a focus moves it.</summary>
    public Vector3 worldPointCameraCenter;

    /// <summary>Pivot of this frame's zoom and twist.</summary>
    public Vector3 worldPointFingersCenter;

    /// <summary>This frame's pan over the ground.</summary>
    public Vector3 worldPointFingersDelta;

    public InputMapFingerDrag rightClickDrag = InputMapFingerDrag.Translate;
    public InputMapFingerDrag middleClickDrag = InputMapFingerDrag.Translate;
    public InputMapFingerDrag oneFingerDrag = InputMapFingerDrag.RotateAround;
    public InputMapFingerDrag twoFingerDrag = InputMapFingerDrag.Translate;
    public InputMapFingerPinch twoFingerPinch = InputMapFingerPinch.ZoomAndRotate;
    public InputMapScrollWheel scrollWheel = InputMapScrollWheel.ZoomUnderMouse;

    /// <summary>Setting: world y of the ground plane.</summary>
    public float groundHeight;

    /// <summary>Setting: tracker of animated ground-height changes that give no duration.</summary>
    public Springs groundHeightAnim = new() { halfLife = 0.1f };

    /// <summary>State of the ground-height spring.</summary>
    public FloatSpring groundHeightValue;

    public bool allowPitchRotation = true;

    /// <summary>Setting: degrees of pitch per density-scaled pixel.</summary>
    public float PitchSensitivity = 0.25f;

    public bool PitchClamp = true;

    /// <summary>Setting: pitch limits in degrees.</summary>
    public Vector2 PitchMinMax = new(5f, 90f);

    /// <summary>Setting: initial pitch (x) and yaw (y) in degrees.</summary>
    public Vector2 initialRotation = new(35f, 0f);

    /// <summary>Setting: the yaw may turn; also allows the two-finger twist.</summary>
    public bool allowYawRotation = true;

    /// <summary>Setting: degrees of yaw per density-scaled pixel.</summary>
    public float YawSensitivity = 0.25f;

    public bool YawClamp;

    /// <summary>Setting: yaw limits in degrees, used only with <see cref="YawClamp"/>.</summary>
    public Vector2 YawMinMax = new(5f, 90f);

    /// <summary>Setting: largest pan per frame, world units.</summary>
    public float maxTranslationSpeed = 3f;

    public bool firstUpdateDone;

    /// <summary>Setting: scales the framing of a focused object.</summary>
    public float focusRadiusMultiplier = 1f;

    /// <summary>Setting: tracker of the three focus channels.</summary>
    public Springs focusMove = new() { halfLife = 0.1f };

    public FloatSpring focusMoveDistanceOrSize;
    public Vector3Spring focusMoveOffset;
    public QuaternionSpring focusMoveRotation;

    /// <summary>Setting kept with the scene; no step reads it.</summary>
    public float focusLerp = 0.1f;

    /// <summary>Object being focused or followed.</summary>
    public GameObject? focusTargetGo;

    public Vector3 focusTargetPosition;
    public float focusTargetDistanceOrSize;
    public Quaternion focusTargetRotation;
    public bool enableDistanceChange;
    public bool enablePositionChange;
    public bool enableRotationChange;

    /// <summary>An object is being followed; no step reads it.</summary>
    public bool enableFollowGameObject;

    /// <summary>A focus movement is running.</summary>
    public bool isFocusing;

    /// <summary>The framed box of a focused object keeps its height above the ground.</summary>
    public bool allowYOffsetFromGround;

    /// <summary>Kept with the scene; nothing reads or writes it.</summary>
    public float lastPrint;

    // Built once so the per-frame focus step hands the springs no fresh delegate.
    private readonly Action _onFocusCompleted;

    public CameraBase()
    {
        _onFocusCompleted = OnFocusCompleted;
    }

    public bool DisableMoves
    {
        get => disableMoves;
        set => disableMoves = value;
    }

    public Quaternion FinalRotation => finalRotation;

    public Vector3 FinalPosition => finalPosition;

    /// <summary>The look-at point; writing it sets <see cref="finalOffset"/> alone.</summary>
    public Vector3 FinalOffset
    {
        get => finalOffset;
        set => finalOffset = value;
    }

    public float FinalDistance => finalDistance;

    public Vector2 PitchAndYaw => new(currentPitch, currentYaw);

    protected override void Start()
    {
        cam = GetComponent<Camera>() ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a Camera on the same object");
        cam.NearClipPlane = 1f;
        camBounds = GetComponent<CameraBoundaries>();
        standalone = GetComponent<CameraModeSwitcher>() is null;
        Init();
        CameraEvents.OnBeforeSwitchPerspective += OnBeforeSwitchPerspective;
        CameraEvents.OnAfterSwitchPerspective += OnAfterSwitchPerspective;
        if (standalone)
        {
            CameraEvents.OnRequestButtonAction += OnRequestButtonAction;
            CameraEvents.OnRequestObjectFocus += FocusCameraOnGameObject;
            CameraEvents.OnRequestGroundHeightChange += SetGroundHeightAnimated;
            CameraEvents.OnRequestStopFocus += StopFocus;
        }
    }

    protected override void Update()
    {
        AdvanceGroundHeight();
        HandleGestures();
    }

    // Under a mode switcher this switches off the camera that is not the default mode after its first frame.
    protected override void LateUpdate()
    {
        if (firstUpdateDone)
        {
            return;
        }

        Enabled = defaultMode || standalone;
        firstUpdateDone = true;
    }

    protected override void OnDestroy()
    {
        CameraEvents.OnBeforeSwitchPerspective -= OnBeforeSwitchPerspective;
        CameraEvents.OnAfterSwitchPerspective -= OnAfterSwitchPerspective;
        CameraEvents.OnRequestButtonAction -= OnRequestButtonAction;
        CameraEvents.OnRequestObjectFocus -= FocusCameraOnGameObject;
        CameraEvents.OnRequestGroundHeightChange -= SetGroundHeightAnimated;
        CameraEvents.OnRequestStopFocus -= StopFocus;
    }

    /// <summary>Sets up the pose at start; subclasses take it from the scene.</summary>
    public virtual void Init() => CreateConverter();

    /// <summary>Builds the ground converter at <see cref="groundHeight"/>.</summary>
    public virtual void CreateConverter() =>
        HeightScreenDepth = new ScreenToWorldConverter(ScreenConversionMode.HeightIntercept, TouchPackage.DefaultLayerMask, groundHeight);

    /// <summary>
    /// Places the scene object at the pose, only when standalone. A position or rotation that is not
    /// finite (or a zero rotation) is not applied, so a bad input never reaches the engine camera.
    /// </summary>
    public virtual void ApplyToCamera()
    {
        if (!standalone)
        {
            return;
        }

        if (PoseMaths.IsFinite(finalPosition))
        {
            Transform.Position = finalPosition;
        }

        if (PoseMaths.IsUsableRotation(finalRotation))
        {
            Transform.Rotation = finalRotation;
        }
    }

    /// <summary>Projection of this mode; the base has none and returns the all-zero matrix.</summary>
    public virtual Matrix4x4 GetMatrix() => default;

    /// <summary>The target clamped into the ground rectangle of the bounds, unchanged without bounds.</summary>
    public virtual Vector3 ClampInCameraBoundaries(Vector3 targetPosition) =>
        EngineObject.Alive(camBounds) ? camBounds.ClampInBoundsXZ(targetPosition, out _, groundHeight) : targetPosition;

    /// <summary>A mode switch has begun; <paramref name="orthoMode"/> is the mode being entered.</summary>
    public virtual void OnBeforeSwitchPerspective(bool orthoMode)
    {
    }

    /// <summary>A mode switch has finished blending.</summary>
    public virtual void OnAfterSwitchPerspective(bool orthoMode)
    {
    }

    /// <summary>Flies back to the reset pose; every concrete camera provides it.</summary>
    public virtual void ResetCamera() => throw new InvalidOperationException("ResetCamera needs to be overridden!");

    /// <summary>Stores the reset pose; every concrete camera provides it.</summary>
    public virtual void SetResetValues(Vector3 offset, Quaternion rotation, float distanceOrSize) =>
        throw new InvalidOperationException("SetResetValues needs to be overridden!");

    /// <summary>The axis a twist turns about: world up.</summary>
    public virtual Vector3 GetRotateAroundVector() => Vector3.UnitY;

    // A standalone camera answers the requests that a mode switcher would otherwise route.
    private void OnRequestButtonAction(CameraEvents.Action action, bool active)
    {
        switch (action)
        {
            case CameraEvents.Action.DisableCameraMoves:
                disableMoves = active;
                break;
            case CameraEvents.Action.ResetCameraPositionRotation:
                ResetCamera();
                break;
        }
    }
}
