using System.Numerics;
using Domora.Engine.Core;

namespace Zanto.Cameras;

/// <summary>
/// The operations of a camera mode, shared by the house logic and the input side. Distances are
/// world units from the offset to the camera; on an orthographic camera a distance-or-size value is
/// the orthographic size. Instant operations apply at once; the others start a focus movement.
/// A NaN or infinite argument is refused with <see cref="ArgumentOutOfRangeException"/> before
/// anything changes, so it never reaches the engine camera.
/// </summary>
public interface ITouchCamera
{
    /// <summary>User input is ignored while true.</summary>
    bool DisableMoves { get; }

    /// <summary>Rotation computed this frame.</summary>
    Quaternion FinalRotation { get; }

    /// <summary>Position computed this frame.</summary>
    Vector3 FinalPosition { get; }

    /// <summary>Ground point looked at, computed this frame.</summary>
    Vector3 FinalOffset { get; }

    /// <summary>True while the user's current input rotates the camera.</summary>
    bool IsRotating();

    /// <summary>Distance computed this frame.</summary>
    float FinalDistance { get; }

    /// <summary>Current pitch (x) and yaw (y) in degrees.</summary>
    Vector2 PitchAndYaw { get; }

    /// <summary>Projection of this mode for the engine camera's aspect and clip planes.</summary>
    Matrix4x4 GetMatrix();

    /// <summary>Turns as a rotate drag of <paramref name="delta"/> density-scaled pixels would (x: yaw, y: pitch).</summary>
    void RotateFromVector(Vector2 delta);

    /// <summary>Flies back to the reset pose.</summary>
    void ResetCamera();

    /// <summary>Stores the reset pose.</summary>
    void SetResetValues(Vector3 offset, Quaternion rotation, float distanceOrSize);

    void MoveCameraToInstant(Vector3 targetPosition);

    void MoveCameraToInstant(float targetDistanceOrSize);

    void MoveCameraToInstant(Quaternion targetRotation);

    void MoveCameraToInstant(Vector3 targetPosition, float targetDistance);

    void MoveCameraToInstant(Vector3 targetPosition, Quaternion targetRotation);

    /// <summary>The pitch and yaw are taken as given, not clamped.</summary>
    void MoveCameraToInstant(Vector3 targetPosition, Vector2 targetRotation);

    void MoveCameraToInstant(Vector3 targetPosition, float targetDistance, Vector2 targetRotation);

    void MoveCameraToInstant(Vector3 targetPosition, float targetDistance, Quaternion targetRotation);

    void MoveCameraTo(Vector3 targetPosition);

    void MoveCameraTo(Quaternion targetRotation);

    void MoveCameraTo(float targetDistanceOrSize);

    void MoveCameraTo(Vector3 targetPosition, float targetDistance);

    void MoveCameraTo(Vector3 targetPosition, Quaternion targetRotation);

    void MoveCameraTo(Vector3 targetPosition, Vector2 targetRotation);

    void MoveCameraTo(Vector3 targetPosition, float targetDistance, Vector2 targetRotation);

    void MoveCameraTo(Vector3 targetPosition, float targetDistance, Quaternion targetRotation);

    void FocusCamera(Vector3 targetPosition, bool instant = false);

    void FocusCamera(Vector3 targetPosition, float targetDistance, bool instant = false);

    void FocusCamera(Vector3 targetPosition, Quaternion targetRotation, bool instant = false);

    void FocusCamera(Vector3 targetPosition, Vector2 targetRotation, bool instant = false);

    void FocusCamera(Vector3 targetPosition, float targetDistance, Vector2 targetRotation, bool instant = false);

    void FocusCamera(Vector3 targetPosition, float targetDistance, Quaternion targetRotation, bool instant = false);

    /// <summary>Flies to frame <paramref name="go"/> and follows it until arrival.</summary>
    void FocusCameraOnGameObject(GameObject? go, bool allowYOffsetFromGround = false);
}
