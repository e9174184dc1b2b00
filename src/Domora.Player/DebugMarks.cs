using Domora.Engine.Core;
using Zanto.Cameras;

namespace Domora.Player;

/// <summary>
/// Shows the marks that help a developer and mean nothing to the person living in the house (the
/// ground's grid, the camera's safety frame) only while the statistics panel (F3) is shown.
/// </summary>
internal sealed class DebugMarks : Behaviour
{
    private StatisticsPanel? _panel;

    public GameObject? Grid { get; set; }

    public CameraModeSwitcher? Rig { get; set; }

    protected override void Start() => Show(false);

    protected override void Update()
    {
        if (_panel is null || !Alive(_panel))
        {
            _panel = FindObjectOfType<StatisticsPanel>();
        }

        Show(_panel is { Visible: true });
    }

    private void Show(bool shown)
    {
        if (Grid is not null && Alive(Grid) && Grid.ActiveSelf != shown)
        {
            Grid.SetActive(shown);
        }

        if (Rig is not null && Alive(Rig))
        {
            Rig.camOrtho.showSafetyFrame = shown;
        }
    }
}
