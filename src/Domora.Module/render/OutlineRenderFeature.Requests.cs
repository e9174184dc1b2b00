using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

public sealed partial class OutlineRenderFeature
{
    /// <summary>Outlines and/or fills the silhouette of <paramref name="targetRenderers"/> from the next frame on.</summary>
    public static void SetOutline(object owner, Color color, MeshRenderer?[]? targetRenderers, bool enableOutline, bool enableHighlight)
    {
        if (RequireFeature("OutlineRenderFeature: 必须启用轮廓着色器，才能进行轮廓渲染") is not { } feature)
        {
            return;
        }

        var entry = EntryOf(owner);
        entry.outlineColor = color;
        entry.highlightColor = color with { A = feature.m_Settings.highlightAlpha };
        entry.renderers = targetRenderers;
        entry.positions = Array.Empty<Vector3>();
        entry.enableOutline = enableOutline;
        entry.enableHighlight = enableHighlight;
        entry.outlineWidth = feature.m_Settings.outlineWidth;
        Renew(entry, feature);
    }

    /// <summary>
    /// A segment between the first two of <paramref name="lineSegments"/> in one colour, filled at the
    /// settings' highlight alpha when <paramref name="enableOutline"/> is on, else opaque. Three or more
    /// points make a filled polygon.
    /// </summary>
    public static void SetLineSegments(object owner, Color color, Vector3[]? lineSegments, float lineWidth, bool enableHighlight, bool enableOutline)
    {
        if (RequireFeature("OutlineRenderFeature: 必须启用轮廓着色器，才能进行线段渲染") is not { } feature || !CheckSegments(lineSegments))
        {
            return;
        }

        var fill = color with { A = enableOutline ? feature.m_Settings.highlightAlpha : 1f };
        WriteSegments(EntryOf(owner), feature, color, fill, lineSegments!, lineWidth, enableHighlight, enableOutline);
    }

    /// <summary>The same as the one-colour form, filled with <paramref name="hightcolor"/> inside a border of <paramref name="color"/>.</summary>
    public static void SetLineSegments(object owner, Color color, Color hightcolor, Vector3[]? lineSegments, float lineWidth, bool enableHighlight, bool enableOutline)
    {
        if (RequireFeature("OutlineRenderFeature: 必须启用轮廓着色器，才能进行线段渲染") is not { } feature || !CheckSegments(lineSegments))
        {
            return;
        }

        WriteSegments(EntryOf(owner), feature, color, hightcolor, lineSegments!, lineWidth, enableHighlight, enableOutline);
    }

    /// <summary>A polygon through <paramref name="coordinates"/> (up to 8 are drawn) filled with <paramref name="color"/>, drawn after every other entry.</summary>
    public static void DrawRectangle(object key, Vector3[]? coordinates, Color color)
    {
        if (RequireFeature("OutlineRenderFeature: 必须启用轮廓着色器，才能进行矩形渲染") is not { } feature)
        {
            return;
        }

        if (coordinates is null || coordinates.Length < 4)
        {
            Log.Info("OutlineRenderFeature: 坐标数组无效，至少需要4个点来组成矩形");
            return;
        }

        RemoveOutline(key);
        var entry = new PassData
        {
            owner = key,
            outlineColor = new Color(0f, 0f, 0f, 0f),
            highlightColor = color,
            renderers = Array.Empty<MeshRenderer>(),
            positions = coordinates,
            enableOutline = false,
            enableHighlight = true,
            outlineWidth = 0f,
        };
        m_PassDatas.Add(entry);
        Renew(entry, feature);
        Log.Info($"DrawRectangle: 为 {key} 创建了新的矩形渲染数据，顶点数量: {coordinates.Length}");
    }

    /// <summary>Removes every entry of <paramref name="owner"/> and destroys its material.</summary>
    public static void RemoveOutline(object owner)
    {
        for (var i = m_PassDatas.Count - 1; i >= 0; i--)
        {
            var entry = m_PassDatas[i];
            if (!ReferenceEquals(entry.owner, owner))
            {
                continue;
            }

            EngineObject.DestroyImmediate(entry.material);
            entry.material = null;
            m_PassDatas.RemoveAt(i);
            Log.Info($"RemoveOutline: 已移除 {owner} 的渲染数据");
        }
    }

    /// <summary>Removes every entry and destroys their materials.</summary>
    public static void ClearRenderers()
    {
        foreach (var entry in m_PassDatas)
        {
            EngineObject.DestroyImmediate(entry.material);
            entry.material = null;
        }

        m_PassDatas.Clear();
        Log.Info("ClearAll Outline Feature PassData!");
    }

    private static OutlineRenderFeature? RequireFeature(string missingLine)
    {
        if (Feature is { m_ScriptablePass: not null } feature)
        {
            return feature;
        }

        Log.Info(missingLine);
        return null;
    }

    private static bool CheckSegments(Vector3[]? lineSegments)
    {
        if (lineSegments is { Length: >= 2 })
        {
            return true;
        }

        Log.Info("OutlineRenderFeature: 线段数组无效，至少需要2个点");
        return false;
    }

    private static void WriteSegments(PassData entry, OutlineRenderFeature feature, Color color, Color fill, Vector3[] lineSegments, float lineWidth, bool enableHighlight, bool enableOutline)
    {
        entry.outlineColor = color;
        entry.highlightColor = fill;
        entry.renderers = Array.Empty<MeshRenderer>();
        entry.positions = lineSegments;
        entry.enableOutline = enableOutline;
        entry.enableHighlight = enableHighlight;
        entry.outlineWidth = lineWidth;
        Renew(entry, feature);
    }

    // The owner's entry keeps its place in the list; a new owner's goes last.
    private static PassData EntryOf(object owner)
    {
        foreach (var entry in m_PassDatas)
        {
            if (ReferenceEquals(entry.owner, owner))
            {
                return entry;
            }
        }

        var added = new PassData { owner = owner };
        m_PassDatas.Add(added);
        return added;
    }

    private static void Renew(PassData entry, OutlineRenderFeature feature)
    {
        EngineObject.DestroyImmediate(entry.material);
        entry.material = feature.m_Settings.outlineShader is { } shader ? new Material(shader) { Name = "OutlineRenderPass" } : null;
    }
}
