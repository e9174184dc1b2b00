/*
 * Ends the life of objects, components and assets, at once through DestroyNow or, through
 * QueueDestroy, when RunFrame calls FlushDestroyed as its last step. An object's children go
 * first, then its components, then the object itself. IsAlive marks what is already gone, so a
 * second request for it does nothing.
 */
namespace Domora.Engine.Core;

// Destroying objects, components and assets: at the end of the frame or at once.
public sealed partial class World
{
    private readonly List<EngineObject> _pendingDestroy = new();

    /// <summary>
    /// The object stays alive and keeps running until the flush.
    /// </summary>
    internal void QueueDestroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || _pendingDestroy.Contains(obj))
        {
            return;
        }

        _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        MarkFrameDirty();
        if (obj is { IsAlive: true } and (GameObject or Component))
        {
            MarkHierarchyChanged();
        }

        switch (obj)
        {
            case null:
                return;
            case { IsAlive: false }:
                return;
            case GameObject go:
                DestroyObject(go, detach: true);
                break;
            // Transform and Behaviour are components too, so their cases must come before the
            // general one.
            case Transform t:
                throw new InvalidOperationException($"the transform of {t.GameObject.Name} cannot be destroyed on its own; destroy the object");
            case Behaviour b:
                DestroyBehaviour(b);
                break;
            case Component c:
                c.IsAlive = false;
                break;
            default:
                // Assets such as materials, meshes and textures only need to read as destroyed.
                obj.IsAlive = false;
                break;
        }
    }

    private void FlushDestroyed()
    {
        // OnDisable and OnDestroy may queue more objects; these land in the cleared list and go in
        // the next round of the same flush.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    /// <summary>
    /// Only the top object is unlinked from its parent or scene; those below go with it, so they
    /// pass detach as false.
    /// </summary>
    private void DestroyObject(GameObject go, bool detach)
    {
        foreach (var child in go.Transform.Children.ToArray())
        {
            DestroyObject(child.GameObject, detach: false);
        }

        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                DestroyBehaviour(b);
            }

            c.IsAlive = false;
        }

        go.IsAlive = false;
        if (detach)
        {
            if (go.Transform.Parent is null)
            {
                Scenes.RemoveRoot(go);
            }
            else
            {
                go.Transform.DetachFromParentForDestroy();
            }
        }
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (!b.IsAlive)
        {
            return;
        }

        // Both callbacks run while the behaviour still reads as alive, OnDisable first. One that
        // never woke gets no OnDestroy.
        CallDisable(b);
        if (b.Awoken)
        {
            Call(b, Callback.OnDestroy);
        }

        b.IsAlive = false;
        _behaviours.Remove(b);
        _behavioursChanged = true;
    }
}
