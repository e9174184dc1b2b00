using System.Reflection;

namespace Domora.Engine.Core;

// The static start-up methods of the loaded code, run by phase.
public sealed partial class World
{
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
