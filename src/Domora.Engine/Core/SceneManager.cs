namespace Domora.Engine.Core;

/// <summary>
/// The loaded scenes of a world: the active scene, where new objects go, and the persistent one that
/// survives scene loads. Scenes are built by code registered under a name.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        Active = new Scene("Untitled", persistent: false);
        _loaded.Add(Active);
        _loaded.Add(Persistent);
    }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Registers the code that builds the scene called <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Replaces the active scene: destroys every object not marked to survive, then builds the
    /// scene registered under <paramref name="name"/> and makes it active.
    /// </summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"no scene is registered under the name \"{name}\"", nameof(name));
        }

        foreach (var scene in _loaded.Where(s => !s.IsPersistent).ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                _world.DestroyNow(root);
            }

            _loaded.Remove(scene);
        }

        Active = new Scene(name, persistent: false);
        _loaded.Insert(0, Active);
        _world.MarkHierarchyChanged();
        build(Active);
        SceneLoaded?.Invoke(Active);
        return Active;
    }

    /// <summary>
    /// Destroys every object of every loaded scene, the persistent one included, at once, and leaves an
    /// empty active scene: what the platform does when the module is unloaded or the application ends.
    /// </summary>
    internal void DestroyAll()
    {
        foreach (var scene in _loaded.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                _world.DestroyNow(root);
            }

            if (!scene.IsPersistent)
            {
                _loaded.Remove(scene);
            }
        }

        Active = new Scene("Untitled", persistent: false);
        _loaded.Insert(0, Active);
        _world.MarkHierarchyChanged();
    }

    internal void AddRoot(GameObject go)
    {
        go.OwnerScene ??= Active;
        go.OwnerScene.Roots.Add(go);
        _world.MarkHierarchyChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        go.OwnerScene?.Roots.Remove(go);
        _world.MarkHierarchyChanged();
    }

    internal void MarkPersistent(GameObject root)
    {
        if (root.OwnerScene == Persistent)
        {
            return;
        }

        root.OwnerScene?.Roots.Remove(root);
        root.OwnerScene = Persistent;
        Persistent.Roots.Add(root);
        _world.MarkHierarchyChanged();
    }

    /// <summary>Every live object in the loaded scenes, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var go in Walk(root))
                {
                    yield return go;
                }
            }
        }

        static IEnumerable<GameObject> Walk(GameObject go)
        {
            if (!go.IsAlive)
            {
                yield break;
            }

            yield return go;
            foreach (var child in go.Transform.Children.ToArray())
            {
                foreach (var d in Walk(child.GameObject))
                {
                    yield return d;
                }
            }
        }
    }

    /// <remarks>
    /// Every host call looks its receiver up by name, so the search walks the hierarchy in place, in
    /// the order of <see cref="AllObjects"/>, without enumerators or copies.
    /// </remarks>
    internal GameObject? FindByName(string name)
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (FindIn(root, name) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.IsAlive)
        {
            return null;
        }

        if (go.Name == name && go.ActiveInHierarchy)
        {
            return go;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindIn(children[i].GameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
