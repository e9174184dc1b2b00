using System.Numerics;
using Domora.Engine.Rendering;
using Zanto.Cameras;

public sealed partial class OutlineRenderPass
{
    private const int ProjectedAtOnce = 16;

    private readonly Vector4[] _vertices = new Vector4[OutlineShaderProperties.MaxPolygonVertices];

    private void RenderSolidRectangle(CommandList cmd, OutlineRenderFeature.PassData entry, Camera camera)
    {
        cmd.SetRenderTarget(RenderTargetId.CameraTarget);
        if (entry.material is not { IsAlive: true } material || !IsFinite(entry.highlightColor))
        {
            return;
        }

        Array.Clear(_vertices);
        var count = 0;
        Span<Vector3> screen = stackalloc Vector3[ProjectedAtOnce];
        var points = entry.positions.AsSpan();
        for (var start = 0; start < points.Length && count < _vertices.Length; start += ProjectedAtOnce)
        {
            var chunk = points.Slice(start, Math.Min(ProjectedAtOnce, points.Length - start));
            camera.WorldToScreenPoints(chunk, screen);
            foreach (var point in screen[..chunk.Length])
            {
                // Points behind the camera and points that are not numbers are left out; so are points
                // after the eighth that is kept.
                if (point.Z >= 0f && PoseMaths.IsFinite(point) && count < _vertices.Length)
                {
                    _vertices[count++] = new Vector4(point.X, point.Y, 0f, 0f);
                }
            }
        }

        if (count < 3)
        {
            return;
        }

        cmd.SetMaterialColor(material, OutlineShaderProperties.RectangleColor, entry.highlightColor);
        cmd.SetMaterialVectorArray(material, OutlineShaderProperties.RectangleVertices, _vertices);
        for (var k = 0; k < _vertices.Length; k++)
        {
            cmd.SetMaterialVector(material, OutlineShaderProperties.RectangleVertex[k], _vertices[k]);
        }

        cmd.SetMaterialInt(material, OutlineShaderProperties.VertexCount, count);
        cmd.DrawFullScreenTriangle(material, 6);
    }
}
