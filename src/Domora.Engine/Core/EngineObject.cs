using System.Diagnostics.CodeAnalysis;

namespace Domora.Engine.Core;

/// <summary>
/// Base of everything that lives in the scene graph. A destroyed object stays a valid C# reference,
/// so callers check <see cref="IsAlive"/> (or <see cref="Alive"/>) instead of comparing with null.
/// </summary>
public abstract class EngineObject
{
    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True when <paramref name="obj"/> is a live object.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.QueueDestroy(obj);

    /// <summary>Destroys an object or component at once.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps the object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("only scene objects and components can survive scene loads", nameof(obj)),
        };
        World.Current.Scenes.MarkPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>The first live, enabled component of type <typeparamref name="T"/> on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Stores a value that shows on screen, marking the frame dirty when it changed.</summary>
    protected static void SetDrawnValue<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            World.MarkCurrentFrameDirty();
        }
    }
}
