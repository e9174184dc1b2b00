using System.Reflection;

namespace Domora.Engine.Core;

// The static start-up methods of the loaded code, run by phase.
public sealed partial class World
{
    /// <summary>
    /// Boots into a start scene in the platform's order: the start-up methods that run before the first
    /// scene, the scene registered under <paramref name="sceneName"/> and loaded, then the after-load methods.
    /// </summary>
    public Scene BootInto(string sceneName, Action<Scene> build, IReadOnlyList<Assembly> startupAssemblies)
    {
        RunStartupMethods(startupAssemblies, RuntimeLoadPhase.BeforeSceneLoad);
        Scenes.Register(sceneName, build);
        var scene = Scenes.Load(sceneName);
        RunStartupMethods(startupAssemblies, RuntimeLoadPhase.AfterSceneLoad);
        return scene;
    }

    /// <summary>Runs the static start-up methods of <paramref name="assemblies"/> for one phase.</summary>
    public static void RunStartupMethods(IEnumerable<Assembly> assemblies, RuntimeLoadPhase phase)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var attribute = method.GetCustomAttribute<RuntimeInitializeAttribute>();
                    if (attribute is null || attribute.Phase != phase || method.GetParameters().Length != 0)
                    {
                        continue;
                    }

                    Guard(() => method.Invoke(null, null));
                }
            }
        }
    }
}
