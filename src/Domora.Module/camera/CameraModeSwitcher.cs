using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Events;
using Zanto.Maths;

namespace Zanto.Cameras;

/// <summary>
/// Makes an orthographic and a perspective camera on the same scene object behave as one camera that
/// blends between the top-down and the perspective view. It is the camera the house logic talks to:
/// it forwards every operation to the mode in force and routes the logic's requests. Its late step
/// blends both modes' projection, rotation and position into the engine camera on a spring, after
/// every other late step, so the view shows the poses of the frame.
/// </summary>
[ExecutionOrder(100)]
public partial class CameraModeSwitcher : Behaviour, ITouchCamera
{
    /// <summary>The live switcher; not cleared when it is destroyed.</summary>
    public static CameraModeSwitcher? Instance;

    public CameraOrthoBase camOrtho = null!;
    public CameraPerspBase camPersp = null!;
    public Camera cam = null!;

    /// <summary>Blend factor: 0 shows the orthographic mode, 1 the perspective mode.</summary>
    public float matrixLerp;

    /// <summary>The mode in force, or being entered: true for orthographic.</summary>
    public bool orthoMode = true;

    public Matrix4x4 orthoMatrix;
    public Matrix4x4 perspectiveMatrix;

    /// <summary>Setting: tracker of the blend.</summary>
    public Springs switchMove = new() { halfLife = 0.1f };

    public FloatSpring switchMoveLerp;

    // Built once; it reads the mode when the blend arrives, not when the switch began.
    private readonly Action _onBlendArrived;

    public CameraModeSwitcher()
    {
        _onBlendArrived = () => OnAfterSwitch(orthoMode);
    }

    /// <summary>Forgets the live switcher, as at process start; tests start many rigs in one process.</summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>The camera of the mode in force.</summary>
    public ITouchCamera CurrentCameraMode => orthoMode ? camOrtho : camPersp;

    protected override void Awake()
    {
        Instance = this;
        camOrtho = GetComponent<CameraOrthoBase>() ?? throw new InvalidOperationException($"CameraModeSwitcher on {Name} needs an orthographic camera on the same object");
        camPersp = GetComponent<CameraPerspBase>() ?? throw new InvalidOperationException($"CameraModeSwitcher on {Name} needs a perspective camera on the same object");
        cam = GetComponent<Camera>() ?? throw new InvalidOperationException($"CameraModeSwitcher on {Name} needs a Camera on the same object");

        if (camOrtho.defaultMode && camPersp.defaultMode)
        {
            // The orthographic camera wins; the other must also switch itself off after its first frame.
            Log.Error("Error: only one camera mode can be marked as defaultMode!");
            camPersp.defaultMode = false;
        }

        float factor;
        if (camOrtho.defaultMode)
        {
            orthoMode = true;
            factor = 0f;
        }
        else if (camPersp.defaultMode)
        {
            orthoMode = false;
            factor = 1f;
        }
        else
        {
            Log.Error("Error: no camera mode is marked as defaultMode!");
            camOrtho.defaultMode = true;
            orthoMode = true;
            factor = 0f;
        }

        matrixLerp = factor;
        switchMoveLerp.Reset(factor);
        CameraEvents.OnBeforeSwitchPerspective?.Invoke(orthoMode);
        CameraEvents.OnAfterSwitchPerspective?.Invoke(orthoMode);
        CameraEvents.OnRequestButtonAction += OnRequestButtonAction;
        CameraEvents.OnRequestObjectFocus += FocusCameraOnGameObject;
        CameraEvents.OnRequestGroundHeightChange += SetGroundHeightAnimated;
        CameraEvents.OnRequestStopFocus += StopFocus;
    }

    protected override void OnDestroy()
    {
        CameraEvents.OnRequestButtonAction -= OnRequestButtonAction;
        CameraEvents.OnRequestObjectFocus -= FocusCameraOnGameObject;
        CameraEvents.OnRequestGroundHeightChange -= SetGroundHeightAnimated;
        CameraEvents.OnRequestStopFocus -= StopFocus;
    }

    /// <summary>
    /// Blends the two modes into the engine camera. A blended value that is not finite is not applied:
    /// the engine camera keeps its last projection, rotation or position for that frame.
    /// </summary>
    protected override void LateUpdate()
    {
        orthoMatrix = camOrtho.GetMatrix();
        perspectiveMatrix = camPersp.GetMatrix();
        if (EngineObject.Alive(CameraInputs.Instance) && CameraInputs.Instance.ChangePerspective())
        {
            TogglePerspective();
        }

        matrixLerp = switchMove.Update(ref switchMoveLerp, orthoMode ? 0f : 1f, _onBlendArrived);
        var projection = MatrixLerp(orthoMatrix, perspectiveMatrix, matrixLerp);
        if (PoseMaths.IsFinite(projection))
        {
            cam.ProjectionMatrix = projection;
        }

        var t = Math.Clamp(matrixLerp, 0f, 1f);
        var rotation = Quaternion.Lerp(camOrtho.finalRotation, camPersp.finalRotation, t);
        if (PoseMaths.IsUsableRotation(rotation))
        {
            Transform.Rotation = rotation;
        }

        var position = camOrtho.finalPosition + (camPersp.finalPosition - camOrtho.finalPosition) * t;
        if (!PoseMaths.IsFinite(position))
        {
            return;
        }

        Transform.Position = position;
    }

    /// <summary>Sets <c>disableMoves</c> on both cameras.</summary>
    public void DisableCameraMoves(bool active)
    {
        camOrtho.disableMoves = active;
        camPersp.disableMoves = active;
    }

    /// <summary>Stops the focus of both cameras.</summary>
    public void StopFocus()
    {
        camOrtho.StopFocus();
        camPersp.StopFocus();
    }

    /// <summary>Stores the reset pose of both cameras: the orthographic one with the size, the perspective one with the distance.</summary>
    public void SetResetValues(Vector3 offset, Quaternion rotation, float distance, float size)
    {
        // Both are checked first so a bad value cannot leave one camera changed and the other not.
        FiniteArgument.Require(offset);
        FiniteArgument.Require(rotation);
        FiniteArgument.Require(distance);
        FiniteArgument.Require(size);
        camOrtho.SetResetValues(offset, rotation, size);
        camPersp.SetResetValues(offset, rotation, distance);
    }

    /// <summary>Moves the perspective camera's ground plane at once; the orthographic one stays as configured.</summary>
    public void SetGroundHeight(float y) => camPersp.SetGroundHeight(y);

    /// <summary>Moves the perspective camera's ground plane, animated on request; the orthographic one stays as configured.</summary>
    public void SetGroundHeightAnimated(float newHeight, bool animate, float duration) => camPersp.SetGroundHeightAnimated(newHeight, animate, duration);

    private void OnRequestButtonAction(CameraEvents.Action action, bool active)
    {
        switch (action)
        {
            case CameraEvents.Action.SwitchPerspective:
                TogglePerspective();
                break;
            case CameraEvents.Action.DisableCameraMoves:
                DisableCameraMoves(active);
                break;
            case CameraEvents.Action.ResetCameraPositionRotation:
                ResetCamera();
                break;
            case CameraEvents.Action.ForcePerspectiveMode when orthoMode:
                TogglePerspective();
                break;
        }
    }

    private void TogglePerspective()
    {
        orthoMode = !orthoMode;
        OnBeforeSwitch(orthoMode);
    }

    // The camera being entered takes over the offset and the distance or size of the one being left,
    // and neither takes input until the blend arrives.
    private void OnBeforeSwitch(bool orthoOn)
    {
        if (orthoOn)
        {
            camOrtho.finalOffset = camPersp.finalOffset;
            camOrtho.SetSizeByDistance(camPersp.finalDistance);
            camOrtho.SetPositionByOffset();
            camPersp.Enabled = false;
        }
        else
        {
            camPersp.finalOffset = camOrtho.finalOffset;
            camPersp.SetPositionByDistance(camOrtho.finalSize / CameraOrthoBase.distanceToSize);
            camOrtho.Enabled = false;
        }

        CameraEvents.OnBeforeSwitchPerspective?.Invoke(orthoMode);
    }

    private void OnAfterSwitch(bool orthoOn)
    {
        if (orthoOn)
        {
            camOrtho.Enabled = true;
        }
        else
        {
            camPersp.Enabled = true;
        }

        cam.Orthographic = orthoOn;
        CameraEvents.OnAfterSwitchPerspective?.Invoke(orthoMode);
    }

    private static Matrix4x4 MatrixLerp(Matrix4x4 from, Matrix4x4 to, float time) => Projection.Lerp(from, to, time);
}
