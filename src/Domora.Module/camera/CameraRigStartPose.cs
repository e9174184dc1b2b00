using System.Numerics;
using Domora.Engine.Core;

namespace Zanto.Cameras;

/// <summary>
/// Gives a rig built by <see cref="CameraRigSetup"/> its start and reset poses once the cameras have
/// taken theirs from the scene: the top-down view over the whole ground, and the perspective view at
/// its pitch over the ground's centre. Then it removes itself.
/// </summary>
internal sealed class CameraRigStartPose : Behaviour
{
    public Vector3 center;
    public float diagonal;
    public Vector2 perspectivePitchYaw;

    protected override void Start()
    {
        var ortho = GetComponent<CameraTopDownOrtho>()!;
        var perspective = GetComponent<CameraPerspective>()!;
        var fit = ortho.CalculateMinSizeFromValidView();
        ortho.sizeMinMax.Y = MathF.Max(ortho.sizeMinMax.Y, fit);
        ortho.SetResetValues(center, ortho.GetInitialRotation(), fit);
        ortho.ResetToSafetyView();
        perspective.SetResetValues(center, perspective.GetRotationFromPitchYaw(perspectivePitchYaw), perspective.FramingDistance(diagonal));
        Destroy(this);
    }
}
