using System.Reflection;
using System.Reflection.Emit;
using Domora.Engine.Core;

namespace Domora.Testing;

/// <summary>Makes real assembly images at test time, each with its own simple name.</summary>
public static class EmittedAssembly
{
    /// <summary>A fresh simple name, since an assembly name can be loaded only once per process.</summary>
    public static string UniqueName(string prefix) => prefix + "_" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// An assembly holding the public type "Probe" whose static method "EngineAssembly" returns the
    /// assembly its reference to the engine's World type resolved to.
    /// </summary>
    public static byte[] Build(string name)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name) { Version = new Version(1, 0, 0, 0) }, typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        var type = module.DefineType("Probe", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var method = type.DefineMethod("EngineAssembly", MethodAttributes.Public | MethodAttributes.Static, typeof(Assembly), Type.EmptyTypes);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldtoken, typeof(World));
        il.Emit(OpCodes.Call, typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!);
        il.Emit(OpCodes.Callvirt, typeof(Type).GetProperty(nameof(Type.Assembly))!.GetGetMethod()!);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
