using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Engine.Platform;

namespace Domora.Engine.Desktop.Tests.Overlay;

/// <summary>
/// The bootstrap's status overlay as it records it on every overlay pass (the desktop tests cannot
/// reach the module): a text line, and in the loading state an empty box, a white bar and a percentage.
/// </summary>
internal static class StatusOverlay
{
    public static readonly GuiStyle WhiteText = new()
    {
        FontSize = 24,
        FontStyle = FontStyle.Bold,
        Alignment = TextAnchor.MiddleLeft,
        TextColor = Color.White,
    };

    /// <summary>The top of the text line's rectangle on the current screen.</summary>
    public static float Top => Screen.Height / 2f - 50f;

    public static void Draw(string message, float progress, bool loading, bool error)
    {
        var y = Top;
        Gui.Gui.Label(new Rect(50f, y, 400f, 100f), message, WhiteText);
        if (!loading || error)
        {
            return;
        }

        Gui.Gui.Box(new Rect(90f, y + 80f, 300f, 20f));
        Gui.Gui.FillRect(new Rect(92f, y + 82f, progress * 296f, 16f), Color.White);
        Gui.Gui.Label(new Rect(400f, y + 80f, 100f, 20f), string.Format("{0:F0}%", progress * 100f), WhiteText);
    }
}
