using System.Reflection;
using Domora.Engine.Logging;

// Access to the hot-loaded logic: its BridgeAction type, the object its static Instance yields and
// its public methods, all found by name once the logic assemblies are loaded.
public static partial class UnityMethodRegistry
{
    private const string BridgeActionTypeName = "BridgeAction";

    private static Type? _bridgeActionType;
    private static object? _bridgeActionInstance;
    private static readonly Dictionary<string, MethodInfo> _bridgeActionMethods = new(StringComparer.Ordinal);

    /// <summary>Forgets the logic's type, object and methods, then resolves them again.</summary>
    public static void RefreshBridgeActionAccess()
    {
        Log.Info("[UnityMethodRegistry] Refreshing BridgeAction access...");
        _bridgeActionInstance = null;
        _bridgeActionType = null;
        _bridgeActionMethods.Clear();
        InitializeBridgeActionReflection(FindBridgeActionType);
    }

    /// <summary>
    /// Calls the logic method <paramref name="methodName"/> with zero or one argument and ignores its
    /// result; every failure, including one raised inside the logic, is logged here.
    /// </summary>
    public static void InvokeBridgeActionMethod(string methodName, object?[] parameters)
    {
        try
        {
            if (_bridgeActionInstance is null)
            {
                Log.Error("[UnityMethodRegistry] BridgeAction instance is null when calling " + methodName);
                return;
            }

            if (!_bridgeActionMethods.TryGetValue(methodName, out var method))
            {
                Log.Error("[UnityMethodRegistry] Method " + methodName + " not found in cache");
                return;
            }

            method.Invoke(_bridgeActionInstance, BindingFlags.DoNotWrapExceptions, null, parameters, null);
        }
        catch (Exception ex)
        {
            Log.Error($"[UnityMethodRegistry] Failed to invoke {methodName}: {ex.Message}");
        }
    }

    /// <summary>Resolves the logic from the type <paramref name="findType"/> gives (null: not loaded).</summary>
    internal static void InitializeBridgeActionReflection(Func<Type?> findType)
    {
        try
        {
            _bridgeActionType = findType();
            if (_bridgeActionType is null)
            {
                Log.Error("[UnityMethodRegistry] BridgeAction type not found");
                return;
            }

            var instanceProperty = _bridgeActionType.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static);
            if (instanceProperty is not null)
            {
                _bridgeActionInstance = instanceProperty.GetValue(null, BindingFlags.DoNotWrapExceptions, null, null, null);
                Log.Info("[UnityMethodRegistry] BridgeAction Instance found via reflection");
            }
            else
            {
                Log.Error("[UnityMethodRegistry] BridgeAction.Instance property not found");
            }

            foreach (var name in BridgeActionMethodNames)
            {
                CacheBridgeActionMethod(name);
            }
        }
        catch (Exception ex)
        {
            Log.Error($"[UnityMethodRegistry] Failed to initialize BridgeAction reflection: {ex.Message}");
        }
    }

    // The module first, then every loaded assembly in load order; the first hit wins.
    private static Type? FindBridgeActionType()
    {
        var module = typeof(UnityMethodRegistry).Assembly;
        var type = module.GetType(BridgeActionTypeName);
        if (type is not null)
        {
            return type;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == module)
            {
                continue;
            }

            type = assembly.GetType(BridgeActionTypeName);
            if (type is not null)
            {
                return type;
            }
        }

        return null;
    }

    private static void CacheBridgeActionMethod(string methodName)
    {
        if (_bridgeActionType is null)
        {
            return;
        }

        try
        {
            // Public instance methods inherited from base types count; an overloaded name is ambiguous.
            var method = _bridgeActionType.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance);
            if (method is not null)
            {
                _bridgeActionMethods[methodName] = method;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"[UnityMethodRegistry] Failed to cache method {methodName}: {ex.Message}");
        }
    }
}
