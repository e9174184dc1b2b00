/*
 * Fills an entry's polygon by projecting its world points to the screen and handing them to shader
 * pass 6. Execute comes here for entries without renderers that hold three or more positions, and
 * the one vertex buffer is refilled for each of them.
 */
using System.Numerics;
using Domora.Engine.Rendering;
using Zanto.Cameras;

public sealed partial class OutlineRenderPass
{
    private readonly Vector4[] _vertices = new Vector4[OutlineShaderProperties.MaxPolygonVertices];

    private void RenderSolidRectangle(CommandList cmd, OutlineRenderFeature.PassData entry, Camera camera)
    {
        cmd.SetRenderTarget(RenderTargetId.CameraTarget);
        if (entry.material is not { IsAlive: true } material || !IsFinite(entry.highlightColor))
        {
            return;
        }

        // All eight slots are uploaded below, so corners left from the previous entry must go
        // first.
        Array.Clear(_vertices);
        var count = 0;
        foreach (var point in entry.positions!)
        {
            if (!PoseMaths.IsFinite(point))
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(point);
            // A point behind the camera is left out, not clipped: four points with one behind draw
            // as a triangle, and with two behind nothing is drawn.
            if (screen.Z >= 0f && PoseMaths.IsFinite(screen))
            {
                _vertices[count++] = new Vector4(screen.X, screen.Y, 0f, 0f);
                if (count == _vertices.Length)
                {
                    // Points after the eighth in front of the camera are dropped.
                    break;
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
