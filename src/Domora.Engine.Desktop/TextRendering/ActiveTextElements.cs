using Domora.Engine.Core;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.TextRendering;

/// <summary>
/// Finds the text elements a camera may show: live, on objects active in the hierarchy, on a layer
/// in the camera's culling mask. Text elements have no enable callback to register themselves with,
/// so the loaded scenes are walked; inactive branches are skipped whole, and nothing is allocated.
/// </summary>
internal static class ActiveTextElements
{
    /// <summary>Appends to <paramref name="into"/> every active text element of <paramref name="scenes"/> whose object's layer is in <paramref name="cullingMask"/>.</summary>
    public static void Collect(SceneManager scenes, int cullingMask, List<TextElement> into)
    {
        var loaded = scenes.Loaded;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                Walk(roots[r], cullingMask, into);
            }
        }
    }

    private static void Walk(GameObject go, int cullingMask, List<TextElement> into)
    {
        if (!go.IsAlive || !go.ActiveSelf)
        {
            return;
        }

        if ((cullingMask & (1 << go.Layer)) != 0)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is TextElement { IsAlive: true } element)
                {
                    into.Add(element);
                }
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, cullingMask, into);
        }
    }
}
