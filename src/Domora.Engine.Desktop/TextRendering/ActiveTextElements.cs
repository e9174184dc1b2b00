using Domora.Engine.Core;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.TextRendering;

/// <summary>
/// Finds the text elements a camera may show: live, on objects active in the hierarchy, on a layer
/// in the camera's culling mask, in hierarchy order. Text elements have no enable callback to register
/// themselves with, so the loaded scenes are walked (inactive branches skipped whole); the walk's
/// result is kept until the world's <see cref="World.HierarchyVersion"/> changes, since a large house
/// has tens of thousands of objects and a frame that only moves things finds the same elements.
/// </summary>
internal sealed class ActiveTextElements
{
    private readonly List<TextElement> _found = new();
    private World? _world;
    private int _version;
    private int _cullingMask;

    /// <summary>The active text elements of <paramref name="world"/>'s loaded scenes on a layer of <paramref name="cullingMask"/>; valid until the next call.</summary>
    public IReadOnlyList<TextElement> Collect(World world, int cullingMask)
    {
        if (!ReferenceEquals(world, _world) || world.HierarchyVersion != _version || cullingMask != _cullingMask)
        {
            _found.Clear();
            var loaded = world.Scenes.Loaded;
            for (var s = 0; s < loaded.Count; s++)
            {
                var roots = loaded[s].RootObjects;
                for (var r = 0; r < roots.Count; r++)
                {
                    Walk(roots[r], cullingMask, _found);
                }
            }

            _world = world;
            _version = world.HierarchyVersion;
            _cullingMask = cullingMask;
        }

        return _found;
    }

    /// <summary>
    /// Lets go of what was found when the hierarchy changed since: a torn-down scene must not stay
    /// referenced through frames that draw no camera.
    /// </summary>
    public void ForgetIfStale()
    {
        if (_world is { } world && world.HierarchyVersion != _version)
        {
            Forget();
        }
    }

    /// <summary>Lets go of the elements and the world.</summary>
    public void Forget()
    {
        _found.Clear();
        _world = null;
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
