using Domora.Engine.Assets;
using Domora.Engine.Hosting;
using Domora.Engine.Text;

namespace Domora.Benchmarks;

/// <summary>Room names ask the font manager for their font: this gives it one in a small in-memory content.</summary>
internal static class RoomNameFont
{
    public static void Install(HeadlessFrameRunner host)
    {
        var assets = new MemoryAssetSystem().Add("ZantoSans_Medium", new FontAsset("ZantoSans-Medium", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]));
        Addressables.Install(assets);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.World.Context);
        var initialising = assets.InitializeAsync();
        SynchronizationContext.SetSynchronizationContext(previous);
        host.StepUntil(() => initialising.IsCompleted, 10);
    }
}
