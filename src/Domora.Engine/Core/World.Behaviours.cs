/*
 * Drives the life cycle of behaviours and the order in which they run. Register adds a behaviour
 * and, on an active object, wakes and enables it at once; RefreshEnabled and RefreshActivation
 * turn later changes of state into OnEnable and OnDisable. The flags Awoken and EnabledCalled,
 * kept on the behaviour, stop a repeated request from repeating its callback. Changes to the list
 * only set _behavioursChanged, and the next snapshot sorts it and builds the arrays that RunFrame
 * loops over.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Domora.Engine.Core;

// The behaviours of the world: registration, wake, enable and disable, the per-frame order, and calling their callbacks.
public sealed partial class World
{
    private readonly List<Behaviour> _behaviours = new();

    // Weak keys: a strong reference to a type of hot-loaded logic would keep its unloaded assembly alive.
    private static readonly ConditionalWeakTable<Type, StrongBox<bool>> s_hasFrameCallbacks = new();
    /// <summary>
    /// RefreshSnapshots replaces both arrays whole, so a loop already running over one is not
    /// disturbed when a callback registers or destroys a behaviour.
    /// </summary>
    private Behaviour[] _allBehaviours = Array.Empty<Behaviour>();
    private Behaviour[] _frameBehaviours = Array.Empty<Behaviour>();
    private bool _behavioursChanged;
    private long _sequence;

    /// <summary>
    /// On an inactive object nothing is called yet: Awake waits until RefreshActivation finds the
    /// object active.
    /// </summary>
    internal void Register(Behaviour behaviour)
    {
        behaviour.ExecutionOrder = behaviour.GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        behaviour.Sequence = ++_sequence;
        _behaviours.Add(behaviour);
        _behavioursChanged = true;
        if (behaviour.GameObject.ActiveInHierarchy)
        {
            Wake(behaviour);
            // Awake may have destroyed or disabled the behaviour or deactivated its object, so all
            // three are read again.
            if (behaviour.IsAlive && behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy)
            {
                CallEnable(behaviour);
            }
        }
    }

    /// <summary>
    /// Does nothing on an inactive object, because RefreshActivation reads Enabled itself once the
    /// object becomes active.
    /// </summary>
    internal void RefreshEnabled(Behaviour behaviour)
    {
        if (!behaviour.IsAlive || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            CallEnable(behaviour);
        }
        else
        {
            CallDisable(behaviour);
        }
    }

    /// <summary>
    /// Handles an object's own behaviours before its children. The copies let callbacks add or
    /// remove components and children during the loops.
    /// </summary>
    internal void RefreshActivation(GameObject go)
    {
        var active = go.ActiveInHierarchy;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Behaviour b || !b.IsAlive)
            {
                continue;
            }

            if (active)
            {
                Wake(b);
                if (b.IsAlive && b.Enabled && go.ActiveInHierarchy)
                {
                    CallEnable(b);
                }
            }
            else
            {
                CallDisable(b);
            }
        }

        foreach (var child in go.Transform.Children.ToArray())
        {
            // A child that is switched off itself was inactive before the change and still is, so
            // its whole branch is skipped.
            if (child.GameObject.ActiveSelf)
            {
                RefreshActivation(child.GameObject);
            }
        }
    }

    private static void Wake(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }

        // Set before the call, so an Awake that leads back here does not run twice, and one that
        // throws is not tried again.
        b.Awoken = true;
        Call(b, Callback.Awake);
    }

    private static void CallEnable(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = true;
        Call(b, Callback.OnEnable);
    }

    /// <summary>
    /// OnDisable only answers an earlier OnEnable; a behaviour that was never enabled gets neither.
    /// </summary>
    private static void CallDisable(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = false;
        Call(b, Callback.OnDisable);
    }

    // Every behaviour, in execution order: what notifications go to.
    private Behaviour[] SnapshotBehaviours()
    {
        RefreshSnapshots();
        return _allBehaviours;
    }

    // The behaviours whose type has a start or per-frame callback of its own: a frame calls no empty
    // callback of the many that have none (mesh renderers, cameras, lights).
    private Behaviour[] SnapshotFrameBehaviours()
    {
        RefreshSnapshots();
        return _frameBehaviours;
    }

    private void RefreshSnapshots()
    {
        if (!_behavioursChanged)
        {
            return;
        }

        // List.Sort is not stable, so Sequence keeps equal orders in order of registration: (order
        // 0, sequence 3), (-5, 7), (0, 1) becomes 7, 1, 3.
        _behaviours.Sort(static (a, b) => a.ExecutionOrder != b.ExecutionOrder
            ? a.ExecutionOrder.CompareTo(b.ExecutionOrder)
            : a.Sequence.CompareTo(b.Sequence));
        _allBehaviours = _behaviours.ToArray();
        // The reflection result is kept per type, so a rebuild only inspects types it has not met.
        _frameBehaviours = Array.FindAll(_allBehaviours, static b => s_hasFrameCallbacks.GetValue(b.GetType(), static type => new StrongBox<bool>(HasFrameCallbacks(type))).Value);
        _behavioursChanged = false;
    }

    /// <summary>
    /// Looks for overrides from the type up to, but not including, Behaviour, so one inherited from
    /// a class in between counts too.
    /// </summary>
    private static bool HasFrameCallbacks(Type type)
    {
        string[] callbacks = [nameof(Behaviour.Start), nameof(Behaviour.Update), nameof(Behaviour.LateUpdate), nameof(Behaviour.OnGUI)];
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var name in callbacks)
            {
                var method = t.GetMethod(name, BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // GetBaseDefinition leads an override back to Behaviour; a method that merely
                // hides the name leads to its own class and is passed over, as Call would not
                // reach it.
                if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnGUI,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    // A switch instead of delegates keeps the per-frame loop free of allocations.
    private static void Call(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: b.Awake(); break;
                case Callback.OnEnable: b.OnEnable(); break;
                case Callback.Start: b.Start(); break;
                case Callback.Update: b.Update(); break;
                case Callback.LateUpdate: b.LateUpdate(); break;
                case Callback.OnGUI: b.OnGUI(); break;
                case Callback.OnDisable: b.OnDisable(); break;
                case Callback.OnDestroy: b.OnDestroy(); break;
                case Callback.OnApplicationQuit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }
}
