/*
 * Draws an entry's line segment as a border and a fill in screen space. RenderLineSegments sets
 * what the whole entry shares, then DrawSegment projects the two ends, has ClipToNearPlane cut a
 * segment that passes behind the eye, and takes the pixel width from SegmentWidth. Execute comes
 * here only for entries without renderers that hold exactly two positions.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Cameras;

public sealed partial class OutlineRenderPass
{
    private void RenderLineSegments(CommandList cmd, OutlineRenderFeature.PassData entry, Camera camera)
    {
        // With enableHighlight off the border is not drawn either; enableOutline is not consulted
        // here, as DrawSegment decides on the border from width and colour.
        if (!entry.enableHighlight || entry.positions is not { Length: >= 2 } points || entry.material is not { IsAlive: true } material || !IsFinite(entry.highlightColor))
        {
            return;
        }

        cmd.SetMaterialFloat(material, OutlineShaderProperties.Scale, 1f);
        cmd.SetMaterialColor(material, OutlineShaderProperties.LineSegmentColor, entry.highlightColor);
        cmd.SetRenderTarget(RenderTargetId.CameraTarget);
        // Points are taken in separate pairs, not as a connected strip.
        for (var p = 0; p + 1 < points.Length; p += 2)
        {
            DrawSegment(cmd, entry, material, camera, points[p], points[p + 1]);
        }
    }

    private void DrawSegment(CommandList cmd, OutlineRenderFeature.PassData entry, Material material, Camera camera, Vector3 from, Vector3 to)
    {
        if (!PoseMaths.IsFinite(from) || !PoseMaths.IsFinite(to))
        {
            return;
        }

        var start = camera.WorldToScreenPoint(from);
        var end = camera.WorldToScreenPoint(to);
        if (start.Z < 0f && end.Z < 0f)
        {
            return;
        }

        if (!camera.Orthographic && (start.Z < 0f || end.Z < 0f))
        {
            // A perspective projection mirrors a point behind the eye through the centre of the view:
            // the segment ends where it leaves the view volume at the near plane instead.
            ClipToNearPlane(camera, ref from, ref to, start.Z, end.Z);
            // The ends have moved, so the earlier screen positions no longer hold.
            start = camera.WorldToScreenPoint(from);
            end = camera.WorldToScreenPoint(to);
        }

        var width = SegmentWidth(camera, entry.outlineWidth);
        // Segments shorter than one pixel are skipped. A NaN distance compares false with 1, so
        // the ends need their own finiteness checks.
        if (Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y)) < 1f || !float.IsFinite(width) || !PoseMaths.IsFinite(start) || !PoseMaths.IsFinite(end))
        {
            return;
        }

        cmd.SetMaterialFloat(material, OutlineShaderProperties.LineSegmentWidth, width);
        cmd.SetMaterialFloat(material, OutlineShaderProperties.OutlineWidth, width);
        cmd.SetMaterialVector(material, OutlineShaderProperties.LineStart, new Vector4(start.X, start.Y, 0f, 0f));
        cmd.SetMaterialVector(material, OutlineShaderProperties.LineEnd, new Vector4(end.X, end.Y, 0f, 0f));
        // The border, pass 5, must precede the fill, pass 4, which is drawn over it. A zero or
        // negative width leaves out the border only.
        if (entry.outlineWidth > 0f && IsFinite(entry.outlineColor))
        {
            cmd.SetMaterialColor(material, OutlineShaderProperties.OutlineColor, entry.outlineColor);
            cmd.SetMaterialFloat(material, OutlineShaderProperties.OutlineWidth, width);
            cmd.DrawFullScreenTriangle(material, 5);
        }

        cmd.DrawFullScreenTriangle(material, 4);
    }

    // Widths are given in pixels of a full-HD screen at the middle of the zoom range.
    private float SegmentWidth(Camera camera, float lineWidth)
    {
        // The most recently created feature supplies the zoom range; the pass's own feature serves
        // when there is none.
        var distances = OutlineRenderFeature.Feature ?? Feature;
        var resolution = ResolutionScaleCalculator.CalculateResolutionScale(camera.PixelWidth, camera.PixelHeight, ResolutionScaleCalculator.FullHD, ScaleStrategy.OrientationAdaptive, -1f);
        var zoom = ResolutionScaleCalculator.CalculateCameraScale(camera.OrthographicSize, distances.minimunCameraDistance, distances.maximunCameraDistance, 0f);
        return resolution * zoom * lineWidth;
    }

    /// <summary>
    /// Moves the end behind the camera, the one with negative depth, along the segment. Exactly one
    /// depth must be negative, which also keeps the divisor from being zero. With a near plane of
    /// 0.3 and depths -2 and 4, the cut is at depth 0.3 and t = 2.3 / 6, about 0.38. With depths -2
    /// and 0.2 it is at 0.1, half the front end's depth.
    /// </summary>
    private static void ClipToNearPlane(Camera camera, ref Vector3 from, ref Vector3 to, float fromDepth, float toDepth)
    {
        // An end in front of the camera but nearer than the near plane keeps the cut between the two ends.
        var depth = MathF.Min(camera.NearClipPlane, MathF.Max(fromDepth, toDepth) * 0.5f);
        var t = (depth - fromDepth) / (toDepth - fromDepth);
        var onPlane = Vector3.Lerp(from, to, t);
        if (fromDepth < 0f)
        {
            from = onPlane;
        }
        else
        {
            to = onPlane;
        }
    }
}
