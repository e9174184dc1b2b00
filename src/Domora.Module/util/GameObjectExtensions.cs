using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Zanto.Designer;

/// <summary>Scene-object helpers: subtree components, bounds, layers and destruction.</summary>
public static class GameObjectExtensions
{
    /// <summary>
    /// The first <typeparamref name="T"/> of each object in the subtree of <paramref name="topLevelGO"/>,
    /// itself included and inactive objects too, in post-order: children first, then the object.
    /// </summary>
    public static List<T> GetComponentsInChildrenRecursive<T>(this GameObject topLevelGO)
        where T : class
    {
        var found = new List<T>();
        Collect(topLevelGO, found);
        return found;

        static void Collect(GameObject go, List<T> into)
        {
            foreach (var child in go.Transform.Children)
            {
                if (child.IsAlive)
                {
                    Collect(child.GameObject, into);
                }
            }

            if (go.GetComponent<T>() is { } own)
            {
                into.Add(own);
            }
        }
    }

    /// <summary>
    /// The world box around every renderer in the subtree, enabled or not. A missing or destroyed object
    /// gives a zero box at the origin; an object without renderers a zero-size box at its position.
    /// </summary>
    public static Bounds GetBoundsRecursive(this GameObject? go)
    {
        if (!EngineObject.Alive(go))
        {
            return default;
        }

        // Walked in place rather than through a collected list: a focus follows its object every frame.
        var any = false;
        var bounds = default(Bounds);
        Grow(go, ref any, ref bounds);
        return any ? bounds : new Bounds(go.Transform.Position, Vector3.Zero);

        static void Grow(GameObject go, ref bool any, ref Bounds bounds)
        {
            var transform = go.Transform;
            for (var i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i);
                if (child.IsAlive)
                {
                    Grow(child.GameObject, ref any, ref bounds);
                }
            }

            if (go.GetComponent<MeshRenderer>() is not { } renderer)
            {
                return;
            }

            if (any)
            {
                bounds.Encapsulate(renderer.WorldBounds);
            }
            else
            {
                bounds = renderer.WorldBounds;
                any = true;
            }
        }
    }

    /// <summary>Detaches the object from its parent and destroys it at the end of the frame; a missing object is ignored.</summary>
    public static void DestroyUniversal(this GameObject? current)
    {
        if (!EngineObject.Alive(current))
        {
            return;
        }

        current.Transform.SetParent(null);
        EngineObject.Destroy(current);
    }

    /// <summary>Puts <paramref name="go"/> and every descendant, depth first in child order, on the layer named <paramref name="layer"/>.</summary>
    /// <exception cref="ArgumentException">No layer has that name; nothing is changed.</exception>
    public static void ApplyLayerRecursively(this GameObject go, string layer)
    {
        var index = Layers.NameToLayer(layer);
        if (index < 0)
        {
            throw new ArgumentException($"no layer is named \"{layer}\"", nameof(layer));
        }

        Apply(go, index);

        static void Apply(GameObject go, int index)
        {
            go.Layer = index;
            foreach (var child in go.Transform.Children)
            {
                if (child.IsAlive)
                {
                    Apply(child.GameObject, index);
                }
            }
        }
    }

    /// <summary>The world point <paramref name="p"/>, projected by <paramref name="cam"/>, as a position inside <paramref name="rt"/> (x, y, 0).</summary>
    public static Vector3 WorldPointToRectTransformPosition(this RectTransform rt, Vector3 p, Camera cam)
    {
        var screen = cam.WorldToScreenPoint(p);
        var local = rt.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y));
        return new Vector3(local.X, local.Y, 0f);
    }
}
