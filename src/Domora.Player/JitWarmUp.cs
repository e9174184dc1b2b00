using System.Reflection;
using System.Runtime.CompilerServices;

namespace Domora.Player;

/// <summary>
/// Compiles the code that runs right after the window opens (module start, engine, serializer) on
/// worker threads while the main thread waits on the video driver, so the first frame waits less on
/// the JIT. Only compiles; runs nothing and touches no state.
/// </summary>
internal static class JitWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // More threads only contend with the main thread for the type loader.
    private const int MaxWorkers = 6;

    /// <summary>Starts compiling every concrete, non-generic method of <paramref name="assemblies"/> on background threads.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, MaxWorkers);
        for (var w = 0; w < workers; w++)
        {
            var first = w;
            new Thread(() => PrepareShare(assemblies, first, workers)) { IsBackground = true, Name = "JIT warm-up" }.Start();
        }
    }

    private static void PrepareShare(Assembly[] assemblies, int first, int stride)
    {
        var types = assemblies.Distinct().SelectMany(LoadableTypes).Where(t => !t.ContainsGenericParameters).ToArray();
        for (var i = first; i < types.Length; i += stride)
        {
            foreach (var method in types[i].GetMethods(Declared))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                {
                    Prepare(method);
                }
            }

            foreach (var constructor in types[i].GetConstructors(Declared))
            {
                Prepare(constructor);
            }
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types whose optional dependencies are absent are never called either.
            return ex.Types.OfType<Type>();
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.GetMethodBody() is null)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException)
        {
            // A method the JIT refuses ahead of its call fails the same way when called; the warm-up just skips it.
        }
    }
}
