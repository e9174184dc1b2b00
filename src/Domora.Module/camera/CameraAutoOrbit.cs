using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Zanto.Cameras;

/// <summary>
/// Circles its scene object around <see cref="target"/> about the world up axis by
/// <see cref="degreesPerFrame"/> every frame, looking at the target: from start when
/// <see cref="autoStart"/> is set, for one full turn or, with <see cref="loop"/>, until stopped.
/// Meant for show cameras; a camera under the touch rig is placed by the rig instead.
/// </summary>
public class CameraAutoOrbit : Behaviour
{
    public Transform? target;
    public float degreesPerFrame = 1f;
    public bool autoStart = true;
    public bool loop = true;

    /// <summary>Whether the orbit is running.</summary>
    public bool isOrbiting;

    /// <summary>Degrees turned since the orbit started, kept below a full turn while looping.</summary>
    public float currentAngle;

    /// <summary>The object's position relative to the target when the orbit started.</summary>
    public Vector3 initialOffset;

    /// <summary>Frames orbited since the orbit started.</summary>
    public int frameCount;

    /// <summary>Starts a new orbit from where the object stands now; does nothing without a live target.</summary>
    public void StartOrbit()
    {
        if (!EngineObject.Alive(target))
        {
            return;
        }

        initialOffset = Transform.Position - target.Position;
        currentAngle = 0f;
        frameCount = 0;
        isOrbiting = true;
    }

    /// <summary>Stops the orbit where it stands.</summary>
    public void StopOrbit() => isOrbiting = false;

    protected override void Start()
    {
        if (autoStart)
        {
            StartOrbit();
        }
    }

    protected override void Update()
    {
        if (!isOrbiting)
        {
            return;
        }

        if (!EngineObject.Alive(target))
        {
            isOrbiting = false;
            return;
        }

        frameCount++;
        currentAngle += degreesPerFrame;
        if (MathF.Abs(currentAngle) >= 360f)
        {
            if (loop)
            {
                currentAngle %= 360f;
            }
            else
            {
                currentAngle = MathF.CopySign(360f, currentAngle);
                isOrbiting = false;
            }
        }

        var center = target.Position;
        Transform.Position = center + Vector3.Transform(initialOffset, Rotations.AngleAxis(currentAngle, Vector3.UnitY));
        Transform.LookAt(center);
    }
}
