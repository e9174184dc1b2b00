using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>
/// How large things look to one camera, and so which mesh a renderer is drawn with: its
/// <see cref="MeshRenderer.LowDetailMesh"/> where the largest side of its world bounds, at the depth of
/// their centre, spans fewer pixels than <see cref="MeshRenderer.LowDetailBelowPixels"/>, else its mesh.
/// </summary>
internal readonly struct DetailSelection
{
    // Pixels per world unit at view depth d are _pixelsPerUnit / (d * _wPerDepth + _w): the projection's
    // clip w of a point on the view axis, so perspective and orthographic cameras alike.
    private readonly float _pixelsPerUnit;
    private readonly float _wPerDepth;
    private readonly float _w;

    private DetailSelection(float pixelsPerUnit, float wPerDepth, float w)
    {
        _pixelsPerUnit = pixelsPerUnit;
        _wPerDepth = wPerDepth;
        _w = w;
    }

    public static DetailSelection For(Camera camera)
    {
        var projection = camera.ProjectionMatrix;
        return new DetailSelection(0.5f * camera.PixelRect.Height * MathF.Abs(projection.M22), projection.M34, projection.M44);
    }

    /// <summary>How many pixels the largest side of <paramref name="bounds"/> spans at view depth <paramref name="depth"/>; infinite at or behind the camera's plane.</summary>
    public float PixelSize(in Bounds bounds, float depth)
    {
        var w = (depth * _wPerDepth) + _w;
        if (w <= 1e-6f)
        {
            return float.PositiveInfinity;
        }

        var e = bounds.Extents;
        return 2f * MathF.Max(e.X, MathF.Max(e.Y, e.Z)) * _pixelsPerUnit / w;
    }

    /// <summary>The mesh to draw <paramref name="renderer"/> with, whose world bounds are <paramref name="bounds"/> at view depth <paramref name="depth"/>.</summary>
    public Mesh MeshOf(MeshRenderer renderer, in Bounds bounds, float depth) =>
        renderer.LowDetailMesh is { IsAlive: true } low && PixelSize(bounds, depth) < renderer.LowDetailBelowPixels ? low : renderer.Mesh!;
}
