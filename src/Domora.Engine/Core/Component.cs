/*
 * Links a component to its owning object and forwards lookups and additions to it, so those
 * members throw InvalidOperationException until Attach has run.
 */
namespace Domora.Engine.Core;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>
    /// GameObject.AddComponent calls this after construction, so a component's constructor cannot
    /// use GameObject or the members built on it.
    /// </summary>
    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
}
