/*
 * Covers loading logic assemblies from bytes: how references bind, which bytes are refused, and
 * whether a collectible context can be unloaded. The tests share the static runtime, which Dispose
 * resets after each one. The unload test works in two steps, LoadThenUnload handing back a weak
 * reference that GoneAfterCollection then polls.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Domora.Engine.Core;
using Domora.Engine.HotUpdate;
using Domora.Testing;

namespace Domora.Engine.Tests.HotUpdate;

public sealed class AssemblyLoadingTests : IDisposable
{
    public void Dispose() => HotUpdateRuntime.Reset();

    [Fact]
    public void ALoadedAssemblyResolvesItsReferencesAgainstTheAssembliesAlreadyLoaded()
    {
        // Loaded assemblies stay visible in the process, so a unique name keeps the search by name
        // below from finding one left by another test.
        var name = EmittedAssembly.UniqueName("Logic");

        var loaded = HotUpdateRuntime.LoadAssembly(EmittedAssembly.Build(name));

        var resolved = loaded.GetType("Probe")!.GetMethod("EngineAssembly")!.Invoke(null, null);
        // Sameness shows that the emitted code bound to the engine already in memory and not to a
        // second copy with its own types.
        Assert.Same(typeof(World).Assembly, resolved);
        Assert.Contains(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == name);
        Assert.True(HotUpdateRuntime.IsHotLoaded(loaded));
    }

    [Fact]
    public void BytesClaimingAReservedPlaceholderNameAreRefused()
    {
        var name = EmittedAssembly.UniqueName("Placeholder");
        HotUpdateRuntime.ReservePlaceholder(name);

        var failure = Assert.Throws<HotUpdateException>(() => HotUpdateRuntime.LoadAssembly(EmittedAssembly.Build(name)));

        Assert.Equal("reloading placeholder assembly is not supported: " + name, failure.Message);
        // The refusal has to come before the load, since an assembly loaded first would still be
        // listed here.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == name);
    }

    [Fact]
    public void BytesThatAreNoAssemblyAreABadImage()
    {
        Assert.Throws<BadImageFormatException>(() => HotUpdateRuntime.LoadAssembly([1, 2, 3, 4]));
    }

    [Fact]
    public void LogicLoadedIntoACollectibleContextCanBeUnloadedAgain()
    {
        var name = EmittedAssembly.UniqueName("Collectible");

        var context = LoadThenUnload(name);

        Assert.True(GoneAfterCollection(context, name));
    }

    /// <summary>
    /// Kept out of line so that the locals holding the context and its assembly end with this
    /// frame. Inlined into the caller, they could keep the context alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadThenUnload(string name)
    {
        var context = new AssemblyLoadContext(name, isCollectible: true);
        HotUpdateRuntime.LoadContext = context;
        var loaded = HotUpdateRuntime.LoadAssembly(EmittedAssembly.Build(name));
        Assert.Same(context, AssemblyLoadContext.GetLoadContext(loaded));
        // The runtime was handed the context, so it is reset before the unload, as a remaining
        // strong reference would stop the context from being collected.
        HotUpdateRuntime.Reset();
        context.Unload();
        return new WeakReference(context);
    }

    private static bool GoneAfterCollection(WeakReference context, string name)
    {
        // Unloading is cooperative and can take several collections with finalizers between them,
        // so up to 20 rounds are tried before giving up.
        for (var i = 0; i < 20 && context.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return !context.IsAlive && AppDomain.CurrentDomain.GetAssemblies().All(a => a.GetName().Name != name);
    }
}
