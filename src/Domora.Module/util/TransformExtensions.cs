using Domora.Engine.Core;

namespace Zanto.Designer;

/// <summary>Searches and clean-ups over a transform's children.</summary>
public static class TransformExtensions
{
    /// <summary>The first transform named <paramref name="name"/>, depth first in pre-order from <paramref name="current"/> itself, inactive objects included.</summary>
    public static Transform? FindChildRecursive(this Transform current, string name)
    {
        if (current.GameObject.Name == name)
        {
            return current;
        }

        foreach (var child in current.Children)
        {
            if (!child.IsAlive)
            {
                continue;
            }

            var found = child.FindChildRecursive(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The <typeparamref name="T"/> on the transform that <see cref="FindChildRecursive"/> finds, or null.</summary>
    public static T? FindChildRecursiveComp<T>(this Transform current, string name)
        where T : class => current.FindChildRecursive(name)?.GameObject.GetComponent<T>();

    /// <summary>
    /// Every transform named <paramref name="name"/> in the subtree of <paramref name="current"/>, itself
    /// included, depth first in pre-order, inactive objects included.
    /// </summary>
    public static List<Transform> FindChildrenRecursive(this Transform current, string name)
    {
        var found = new List<Transform>();
        Collect(current, name, found);
        return found;

        static void Collect(Transform t, string name, List<Transform> into)
        {
            if (t.GameObject.Name == name)
            {
                into.Add(t);
            }

            foreach (var child in t.Children)
            {
                if (child.IsAlive)
                {
                    Collect(child, name, into);
                }
            }
        }
    }

    /// <summary>
    /// Detaches and destroys (at the end of the frame) the direct children named <paramref name="OnlyWithName"/>,
    /// or all of them when it is null, from the last child to the first. Returns <paramref name="current"/>.
    /// </summary>
    public static Transform ClearChildrenHavingName(this Transform current, string? OnlyWithName)
    {
        for (var i = current.ChildCount - 1; i >= 0; i--)
        {
            var child = current.GetChild(i);
            if (OnlyWithName is null || child.GameObject.Name == OnlyWithName)
            {
                child.SetParent(null);
                EngineObject.Destroy(child.GameObject);
            }
        }

        return current;
    }

    /// <summary>Detaches and destroys every direct child at the end of the frame.</summary>
    public static Transform ClearChildren(this Transform current) => current.ClearChildrenHavingName(null);

    /// <summary>
    /// Destroys the direct children named <paramref name="name"/>: at once when <paramref name="immediate"/>,
    /// else at the end of the frame. Deferred ones are detached first, so a lookup by that name in the
    /// same frame no longer finds them.
    /// </summary>
    public static void DestroyChildrenByName(this Transform current, string name, bool immediate)
    {
        for (var i = current.ChildCount - 1; i >= 0; i--)
        {
            var child = current.GetChild(i);
            if (child.GameObject.Name != name)
            {
                continue;
            }

            if (immediate)
            {
                EngineObject.DestroyImmediate(child.GameObject);
            }
            else
            {
                child.SetParent(null);
                EngineObject.Destroy(child.GameObject);
            }
        }
    }
}
