/*
 * Draws an entry's renderers in two stages: their silhouettes go into a temporary mask through
 * shader pass 0, then full-screen passes 2 and 3 read that mask to put the outline and the fill on
 * the camera target. Execute calls this for entries with a non-empty renderer array, before it
 * considers their positions.
 */
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

public sealed partial class OutlineRenderPass
{
    private static readonly Color MaskBackground = new(0f, 0f, 0f, 1f);

    private readonly List<MeshRenderer> _usable = new();

    // The silhouettes of the entry's renderers go into a mask of the target's size; the outline and
    // the fill are then found from the mask on the camera target.
    private void RenderPassDataOutline(CommandList cmd, OutlineRenderFeature.PassData entry, int index, ref RenderingData data)
    {
        // The list is shared by all entries, so it must be emptied before this entry's live,
        // active and enabled renderers are gathered.
        _usable.Clear();
        foreach (var renderer in entry.renderers!)
        {
            if (EngineObject.Alive(renderer) && renderer.GameObject.ActiveInHierarchy && renderer.Enabled)
            {
                _usable.Add(renderer);
            }
        }

        var drawOutline = entry.enableOutline && IsFinite(entry.outlineColor) && float.IsFinite(entry.outlineWidth);
        // The fill also needs a finite outline colour and width, because both are uploaded to the
        // material even when only the fill is drawn.
        var drawHighlight = entry.enableHighlight && IsFinite(entry.highlightColor) && IsFinite(entry.outlineColor) && float.IsFinite(entry.outlineWidth);
        if (_usable.Count == 0 || !(drawOutline || drawHighlight) || entry.material is not { IsAlive: true } material)
        {
            return;
        }

        // The entry's list index picks the mask's id, so entries recorded into the same command
        // list use different textures.
        var maskId = OutlineShaderProperties.MaskTexture(index);
        var mask = RenderTargetId.Temporary(maskId);
        cmd.GetTemporaryRT(maskId, data.CameraTargetWidth, data.CameraTargetHeight, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
        try
        {
            cmd.SetRenderTarget(mask);
            cmd.ClearRenderTarget(true, true, MaskBackground);
            foreach (var renderer in _usable)
            {
                // One draw per material slot, so that a mesh with several submeshes leaves its
                // whole silhouette in the mask.
                for (var s = 0; s < renderer.SharedMaterials.Length; s++)
                {
                    cmd.DrawRenderer(renderer, material, s, 0);
                }
            }

            cmd.SetMaterialColor(material, OutlineShaderProperties.OutlineColor, entry.outlineColor);
            cmd.SetMaterialColor(material, OutlineShaderProperties.HighlightColor, entry.highlightColor);
            cmd.SetMaterialFloat(material, OutlineShaderProperties.OutlineWidth, entry.outlineWidth);
            // The outline goes first, so the fill is drawn after it where both are on.
            if (drawOutline)
            {
                DrawFromMask(cmd, material, mask, 2);
            }

            if (drawHighlight)
            {
                DrawFromMask(cmd, material, mask, 3);
            }
        }
        finally
        {
            cmd.ReleaseTemporaryRT(maskId);
        }
    }

    private static void DrawFromMask(CommandList cmd, Material material, RenderTargetId mask, int shaderPass)
    {
        // The mask was the render target until now; it has to be unbound before the shader samples
        // it.
        cmd.SetRenderTarget(RenderTargetId.CameraTarget);
        cmd.SetGlobalTexture(OutlineShaderProperties.MaskTex, mask);
        cmd.DrawFullScreenTriangle(material, shaderPass);
    }
}
