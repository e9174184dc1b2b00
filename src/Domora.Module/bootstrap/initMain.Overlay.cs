using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Engine.Platform;
using Domora.Engine.Threading;

// The status overlay: a text line while the pipeline loads or after it failed, with a progress bar
// and percentage while loading.
public partial class initMain
{
    [MemberNotNull(nameof(whiteTextStyle))]
    internal void InitializeGUIStyle()
    {
        whiteTextStyle = new GuiStyle
        {
            TextColor = new Color(1f, 1f, 1f, 1f),
            FontSize = 24,
            FontStyle = FontStyle.Bold,
            Alignment = TextAnchor.MiddleLeft,
        };
    }

    protected override void OnGUI()
    {
        if (!showDebug || !(isLoadingInProgress || hasError))
        {
            return;
        }

        if (whiteTextStyle is null)
        {
            InitializeGUIStyle();
        }

        // The live screen height, so the overlay follows rotation and window resizes.
        var y = Screen.Height / 2 - 50;
        Gui.Label(new Rect(50, y, 400, 100), currentStatusMessage, whiteTextStyle);
        if (!isLoadingInProgress || hasError)
        {
            return;
        }

        Gui.Box(new Rect(90, y + 80, 300, 20));
        Gui.FillRect(new Rect(92, y + 82, loadingProgress * 296, 16), Color.White);
        Gui.Label(new Rect(400, y + 80, 100, 20), string.Format(CultureInfo.InvariantCulture, "{0:F0}%", loadingProgress * 100), whiteTextStyle);
    }

    /// <summary>Hides the overlay after <paramref name="delay"/> seconds of real time, without blocking the frame.</summary>
    internal async Task HideMessageAfterDelayAsync(float delay)
    {
        await Awaitables.DelayRealtime((int)(delay * 1000));
        currentStatusMessage = "";
        hasError = false;
        isLoadingInProgress = false;
    }
}
