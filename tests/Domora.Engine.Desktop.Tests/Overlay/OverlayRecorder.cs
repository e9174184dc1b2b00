using Domora.Engine.Core;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Tests.Text;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;

namespace Domora.Engine.Desktop.Tests.Overlay;

/// <summary>Runs one frame whose overlay pass calls <paramref name="draw"/>, and tessellates what it recorded.</summary>
internal sealed class OverlayRecorder : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    private readonly OverlayTessellator _tessellator;

    public OverlayRecorder(GlyphAtlas? atlas = null)
    {
        _tessellator = new OverlayTessellator(TestFonts.Library, atlas);
        Geometry = _tessellator.CreateGeometry();
        _host.World.PresentOverlay = frame => _tessellator.Build(frame, Geometry);
        _host.World.Scenes.Register("overlay", _ => new GameObject("drawer").AddComponent<Drawer>());
        _host.World.Scenes.Load("overlay");
    }

    public HeadlessFrameRunner Host => _host;

    public OverlayGeometry Geometry { get; }

    public GlyphAtlas Atlas => _tessellator.Atlas;

    /// <summary>Draws one frame and returns its quads.</summary>
    public List<Quad> Draw(Action draw)
    {
        Drawer.Draw = draw;
        _host.Step();

        // The frame loop logs a failing overlay pass instead of throwing it.
        Assert.Empty(_host.Log!.MessagesAt(LogLevel.Error));
        return Quads.Read(Geometry);
    }

    public void Dispose()
    {
        Drawer.Draw = null;
        _host.Dispose();
    }

    private sealed class Drawer : Behaviour
    {
        public static Action? Draw { get; set; }

        protected override void OnGUI() => Draw?.Invoke();
    }
}
