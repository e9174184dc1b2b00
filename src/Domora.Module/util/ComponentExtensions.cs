using System.Reflection;
using Domora.Engine.Core;

/// <summary>Component helpers: collecting from a subtree, deferred destruction and state copies.</summary>
public static class ComponentExtensions
{
    /// <summary>
    /// Appends the <typeparamref name="T"/> components of the start object (when <paramref name="includeThis"/>)
    /// and of its descendants (active ones only, unless <paramref name="includeInactive"/>) to
    /// <paramref name="components"/>, depth first in pre-order, skipping those already listed.
    /// </summary>
    public static void GetComponentsInChildren<T>(this Component component, List<T>? components, bool includeThis, bool includeInactive)
        where T : class => component.GameObject.GetComponentsInChildren(components, includeThis, includeInactive);

    /// <inheritdoc cref="GetComponentsInChildren{T}(Component, List{T}?, bool, bool)"/>
    public static void GetComponentsInChildren<T>(this GameObject start, List<T>? components, bool includeThis, bool includeInactive)
        where T : class
    {
        if (components is null)
        {
            return;
        }

        if (includeThis)
        {
            AddNew(start, components);
        }

        foreach (var child in start.Transform.Children)
        {
            Collect(child.GameObject, components, includeInactive);
        }

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!go.IsAlive || (!inactive && !go.ActiveSelf))
            {
                return;
            }

            AddNew(go, into);
            foreach (var child in go.Transform.Children)
            {
                Collect(child.GameObject, into, inactive);
            }
        }

        static void AddNew(GameObject go, List<T> into)
        {
            foreach (var c in go.Components)
            {
                if (c.IsAlive && c is T t && !into.Contains(t))
                {
                    into.Add(t);
                }
            }
        }
    }

    /// <summary>Destroys the component at the end of the frame.</summary>
    public static void DestroyUniversal(this Component current) => EngineObject.Destroy(current);

    /// <summary>
    /// Copies the writable properties and then the fields that the exact type of <paramref name="other"/>
    /// declares itself into <paramref name="comp"/>. Returns null when the two differ in exact type or
    /// <paramref name="comp"/> is not a <typeparamref name="T"/>.
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other)
        where T : Component
    {
        var type = comp.GetType();
        if (type != other.GetType() || comp is not T result)
        {
            return null;
        }

        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(declared))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            try
            {
                property.SetValue(comp, property.GetValue(other));
            }
            catch (Exception)
            {
                // A property that refuses the copy (a setter that throws, say) is left as it was.
            }
        }

        foreach (var field in type.GetFields(declared))
        {
            field.SetValue(comp, field.GetValue(other));
        }

        return result;
    }
}
