using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Touch;

/// <summary>
/// Gesture values of a finger list: centres, deltas, pinch and twist. Empty lists give zero centres and
/// deltas, a pinch of 1 and no twist. Results are always finite.
/// </summary>
public static class Gesture
{
    /// <summary>A spread (mean distance from the centre) below this many pixels has no scale or angle.</summary>
    public const float MinimumSpread = 1f;

    /// <summary>Mean current position of the fingers; zero for an empty list.</summary>
    public static Vector2 GetScreenCenter(IReadOnlyList<Finger> fingers) => Center(fingers, last: false);

    /// <summary>Mean previous-frame position of the fingers; zero for an empty list.</summary>
    public static Vector2 GetLastScreenCenter(IReadOnlyList<Finger> fingers) => Center(fingers, last: true);

    /// <summary>How far the centre moved since the previous frame, in pixels.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<Finger> fingers) =>
        FiniteVector.Difference(GetScreenCenter(fingers), GetLastScreenCenter(fingers));

    /// <summary><see cref="GetScreenDelta"/> times <see cref="TouchPackage.ScalingFactor"/>.</summary>
    public static Vector2 GetScaledDelta(IReadOnlyList<Finger> fingers) =>
        FiniteVector.Scale(GetScreenDelta(fingers), TouchPackage.ScalingFactor);

    /// <summary>
    /// Current spread over previous spread: above 1 when the fingers spread apart. 1 with fewer than two
    /// fingers or a spread under <see cref="MinimumSpread"/>. With no fingers at all, the wheel acts as a
    /// pinch: each notch away from the user multiplies the scale by (1 + <paramref name="wheelSensitivity"/>).
    /// </summary>
    public static float GetPinchScale(IReadOnlyList<Finger> fingers, float wheelSensitivity = 0f)
    {
        if (fingers.Count == 0)
        {
            return WheelScale(wheelSensitivity);
        }

        var current = Spread(fingers, last: false);
        var last = Spread(fingers, last: true);
        return fingers.Count < 2 || current < MinimumSpread || last < MinimumSpread ? 1f : current / last;
    }

    /// <summary>Previous spread over current spread, the inverse of <see cref="GetPinchScale"/>: below 1 when the fingers spread apart.</summary>
    public static float GetPinchRatio(IReadOnlyList<Finger> fingers, float wheelSensitivity = 0f) =>
        1f / GetPinchScale(fingers, wheelSensitivity);

    /// <summary>
    /// The fingers' mean turn about their centre since the previous frame, in degrees: positive
    /// counter-clockwise on the screen (y up). 0 with fewer than two fingers; fingers too close to the
    /// centre to have a direction are left out.
    /// </summary>
    public static float GetTwistDegrees(IReadOnlyList<Finger> fingers) => GetTwistRadians(fingers) * Rotations.Rad2Deg;

    /// <summary><see cref="GetTwistDegrees"/> in radians.</summary>
    public static float GetTwistRadians(IReadOnlyList<Finger> fingers)
    {
        if (fingers.Count < 2)
        {
            return 0f;
        }

        var center = GetScreenCenter(fingers);
        var lastCenter = GetLastScreenCenter(fingers);
        double sum = 0;
        var counted = 0;
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            double ax = (double)f.LastScreenPosition.X - lastCenter.X, ay = (double)f.LastScreenPosition.Y - lastCenter.Y;
            double bx = (double)f.ScreenPosition.X - center.X, by = (double)f.ScreenPosition.Y - center.Y;
            if (Math.Sqrt(ax * ax + ay * ay) < MinimumSpread || Math.Sqrt(bx * bx + by * by) < MinimumSpread)
            {
                continue;
            }

            // Signed angle from the old direction to the new one, in (-pi, pi].
            sum += Math.Atan2(ax * by - ay * bx, ax * bx + ay * by);
            counted++;
        }

        return counted == 0 ? 0f : (float)(sum / counted);
    }

    private static float WheelScale(float wheelSensitivity)
    {
        var notches = TouchPackage.WheelAxis / TouchPackage.WheelAxisPerNotch;
        if (wheelSensitivity == 0f || notches == 0f || !float.IsFinite(wheelSensitivity) || wheelSensitivity <= -1f)
        {
            return 1f;
        }

        var scale = MathF.Pow(1f + wheelSensitivity, notches);
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    private static Vector2 Center(IReadOnlyList<Finger> fingers, bool last)
    {
        if (fingers.Count == 0)
        {
            return Vector2.Zero;
        }

        // Doubles: summing finite floats cannot overflow, so the mean stays finite.
        double x = 0, y = 0;
        for (var i = 0; i < fingers.Count; i++)
        {
            var p = last ? fingers[i].LastScreenPosition : fingers[i].ScreenPosition;
            x += p.X;
            y += p.Y;
        }

        return new Vector2((float)(x / fingers.Count), (float)(y / fingers.Count));
    }

    // Mean distance of the fingers from their centre, now or in the previous frame.
    private static float Spread(IReadOnlyList<Finger> fingers, bool last)
    {
        if (fingers.Count < 2)
        {
            return 0f;
        }

        var c = Center(fingers, last);
        double sum = 0;
        for (var i = 0; i < fingers.Count; i++)
        {
            var p = last ? fingers[i].LastScreenPosition : fingers[i].ScreenPosition;
            double dx = (double)p.X - c.X, dy = (double)p.Y - c.Y;
            sum += Math.Sqrt(dx * dx + dy * dy);
        }

        var spread = sum / fingers.Count;
        return spread < float.MaxValue ? (float)spread : float.MaxValue;
    }
}
