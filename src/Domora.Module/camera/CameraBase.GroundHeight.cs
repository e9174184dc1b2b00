using Domora.Engine.Timing;
using Domora.Engine.Tweening;

namespace Zanto.Cameras;

public partial class CameraBase
{
    private bool groundHeightAnimating;
    private float groundHeightStart;
    private float groundHeightTarget;
    private float groundHeightDuration;
    private float groundHeightElapsed;

    /// <summary>Moves the ground plane to world height <paramref name="y"/> at once: the converter and the offset follow; the position follows at the next pose update.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="y"/> is not finite.</exception>
    public void SetGroundHeight(float y)
    {
        RequireFiniteHeight(y);
        groundHeightAnimating = false;
        PlaceGround(y);
    }

    /// <summary>
    /// Moves the ground plane to <paramref name="newHeight"/>: at once without <paramref name="animate"/>;
    /// otherwise eased over <paramref name="duration"/> seconds, or, with no positive duration, on the
    /// <see cref="groundHeightAnim"/> spring. The animation advances in this camera's per-frame step.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="newHeight"/> is not finite.</exception>
    public void SetGroundHeightAnimated(float newHeight, bool animate, float duration)
    {
        if (!animate)
        {
            SetGroundHeight(newHeight);
            return;
        }

        RequireFiniteHeight(newHeight);
        groundHeightValue.Reset(groundHeight);
        groundHeightStart = groundHeight;
        groundHeightTarget = newHeight;
        groundHeightDuration = float.IsFinite(duration) ? duration : 0f;
        groundHeightElapsed = 0f;
        groundHeightAnimating = true;
    }

    private void AdvanceGroundHeight()
    {
        if (!groundHeightAnimating)
        {
            return;
        }

        if (groundHeightDuration > 0f)
        {
            groundHeightElapsed += Time.DeltaTime;
            var t = groundHeightElapsed / groundHeightDuration;
            var arrived = t >= 1f;
            PlaceGround(arrived ? groundHeightTarget : groundHeightStart + (groundHeightTarget - groundHeightStart) * Easing.Evaluate(Ease.OutQuad, t));
            groundHeightAnimating = !arrived;
            return;
        }

        PlaceGround(groundHeightAnim.Update(ref groundHeightValue, groundHeightTarget));
        groundHeightAnimating = !groundHeightValue.Completed;
    }

    private void PlaceGround(float y)
    {
        groundHeight = y;
        HeightScreenDepth.Height = y;
        finalOffset.Y = y;
    }

    private static void RequireFiniteHeight(float y)
    {
        if (!float.IsFinite(y))
        {
            throw new ArgumentOutOfRangeException(nameof(y), y, "the ground height must be a finite number");
        }
    }
}
