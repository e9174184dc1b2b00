using System.Reflection;

namespace Domora.Engine.Core;

/// <summary>A named node of the scene graph with a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Creates an object in the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        // Added directly, because AddComponent refuses the Transform type.
        _components.Add(Transform);
        World.Current.Scenes.AddRoot(this);
    }

    public string Name { get; set; }

    /// <summary>Layer index 0 to 31, used by camera culling masks and render filters.</summary>
    public int Layer
    {
        get;
        set
        {
            if (field != value)
            {
                World.MarkCurrentHierarchyChanged();
            }

            SetDrawnValue(ref field, value);
        }
    }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene that holds this object's root.</summary>
    public Scene Scene => Transform.Root.GameObject.OwnerScene ?? throw new InvalidOperationException($"{Name} belongs to no scene");

    internal Scene? OwnerScene { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through every parent.</summary>
    /// <remarks>Kept up to date as objects are switched and moved, since culling asks it of every renderer every frame.</remarks>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
        World.MarkCurrentHierarchyChanged();
        World.Current.RefreshActivation(this);
    }

    /// <summary>Works out <see cref="ActiveInHierarchy"/> again after this object's flag or parent changed, and its descendants' where it changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (active == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = active;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A child switched off itself stays inactive, and so does all below it.
            if (children[i].GameObject._activeSelf)
            {
                children[i].GameObject.RefreshActiveInHierarchy();
            }
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of <paramref name="type"/>; it wakes at once when the object is active.</summary>
    public Component AddComponent(Type type)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {Name}");
        }

        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"could not create {type.FullName}"));
        component.Attach(this);
        _components.Add(component);
        World.MarkCurrentHierarchyChanged();
        if (component is Behaviour behaviour)
        {
            World.Current.Register(behaviour);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c.IsAlive && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (c.IsAlive && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c.IsAlive && c is T t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search of its whole branch, even where a child's own flag is
        // on.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        // Adds a parent's matches before its children's and skips an inactive object with
        // everything below it.
        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy)
            {
                return;
            }

            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children)
            {
                Collect(child.GameObject, into, inactive);
            }
        }
    }

    /// <summary>
    /// Calls the instance method named <paramref name="methodName"/> on every behaviour of this object
    /// that has one, with <paramref name="argument"/>. Returns whether any receiver was found.
    /// </summary>
    public bool SendMessage(string methodName, object? argument)
    {
        var received = false;
        // Iterates a copy, since a receiver may add components and changing the list would break
        // the loop.
        foreach (var c in _components.ToArray())
        {
            if (!c.IsAlive || c is not Behaviour)
            {
                continue;
            }

            var method = FindReceiver(c.GetType(), methodName, argument);
            if (method is null)
            {
                continue;
            }

            received = true;
            var parameters = method.GetParameters();
            // An exception in the receiver arrives wrapped in TargetInvocationException and stops
            // the remaining calls.
            method.Invoke(c, parameters.Length == 0 ? null : [argument]);
        }

        return received;
    }

    /// <summary>
    /// Searches from the most derived type towards its bases, one level at a time, because
    /// GetMethods on a derived type does not return private methods of its bases. A match in a
    /// derived type wins over one in a base.
    /// </summary>
    private static MethodInfo? FindReceiver(Type type, string methodName, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName)
                {
                    continue;
                }

                var ps = m.GetParameters();
                // A method without parameters matches any argument. With one parameter, the
                // argument 5 fits int or object but not string; null fits string but not int, nor
                // int?, which is also a value type. Among several matches in one type, the first
                // that reflection lists is taken.
                if (ps.Length == 0 || (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument))))
                {
                    return m;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindByName(name);

    public override string ToString() => Name;
}
