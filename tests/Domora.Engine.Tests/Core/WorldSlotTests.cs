/*
 * Checks that emptying a slot of the world belongs to whoever filled it last. The theory fills one
 * slot twice, disposes the handles in turn and reads the slot after each step, with Slot supplying
 * the pair of functions that fill and read it. Owner objects carry a token, so a delegate read
 * back can be traced to the call that stored it. The second test repeats the idea through the
 * attach handles of two forward renderers.
 */
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Core;

/// <summary>A slot of the world that an owner fills is emptied by its handle, unless a later owner filled it since.</summary>
public sealed class WorldSlotTests
{
    /// <summary>
    /// Slot matches the first two names and takes any other as the overlay, so a new slot needs its
    /// own arm there as well as a name here.
    /// </summary>
    public static TheoryData<string> Slots => new() { "host calls", "render cameras", "present overlay" };

    [Theory]
    [MemberData(nameof(Slots))]
    public void DisposingAnEarlierOwnersHandleLeavesTheLaterOwnersStepInPlace(string slot)
    {
        var world = new World();
        var (use, read) = Slot(world, slot);
        var first = new object();
        var second = new object();

        var firstHandle = use(first);
        var secondHandle = use(second);
        firstHandle.Dispose();
        Assert.Same(second, read());

        secondHandle.Dispose();
        Assert.Null(read());

        var third = new object();
        using var thirdHandle = use(third);
        // This handle was already disposed once, and the slot has been refilled since, so a second
        // disposal must not clear the third owner's step.
        secondHandle.Dispose();
        Assert.Same(third, read());
    }

    [Fact]
    public void ADetachedPipelineStopsRenderingItsWorldAndLeavesALaterOneAttached()
    {
        var world = new World();
        var first = new ForwardRenderer(new RecordingBackend());
        var second = new ForwardRenderer(new RecordingBackend());

        var attached = first.Attach(world);
        attached.Dispose();
        Assert.Null(world.RenderCameras);

        var again = first.Attach(world);
        using var later = second.Attach(world);
        again.Dispose();
        // Delegates compare by target and method, so a freshly made second.Render equals the
        // attached one although it is another object.
        Assert.Equal(second.Render, world.RenderCameras);
    }

    // Each slot's use and read, with a distinct delegate per owner token (its target).
    private static (Func<object, IDisposable> Use, Func<object?> Read) Slot(World world, string slot) => slot switch
    {
        "host calls" => (o => world.UseHostCalls(new Owner(o).Step), () => (world.HostCalls?.Target as Owner)?.Token),
        "render cameras" => (o => world.UseRenderCameras(new Owner(o).Step), () => (world.RenderCameras?.Target as Owner)?.Token),
        _ => (o => world.UsePresentOverlay(new Owner(o).Present), () => (world.PresentOverlay?.Target as Owner)?.Token),
    };

    private sealed class Owner(object token)
    {
        public object Token { get; } = token;

        public void Step()
        {
        }

        public void Present(OverlayFrame frame)
        {
        }
    }
}
