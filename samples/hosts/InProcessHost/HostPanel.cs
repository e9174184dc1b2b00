using System.Numerics;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace InProcessHost;

/// <summary>
/// The host's own interface left of the 3D view: a list of the rooms (the one the module opened is
/// marked) and a switch for the lights of the selected room.
/// </summary>
internal sealed class HostPanel(IReadOnlyList<HouseRoom> rooms)
{
    public const int Width = 240;
    private const float RowHeight = 36f;
    private const float ListTop = 48f;

    private static readonly Color Background = new(0.13f, 0.15f, 0.18f, 1f);
    private static readonly Color Selected = new(0.25f, 0.45f, 0.75f, 1f);
    private static readonly Color SwitchOn = new(0.95f, 0.75f, 0.2f, 1f);
    private static readonly Color SwitchOff = new(0.35f, 0.37f, 0.4f, 1f);

    private readonly HashSet<string> _litRooms = new(StringComparer.Ordinal);

    public HouseRoom? SelectedRoom { get; set; } = rooms.FirstOrDefault(r => r.Lights.Count > 0);

    /// <summary>Whether the selected room's lights were last switched on from here.</summary>
    public bool LightsOn
    {
        get => SelectedRoom is { } room && _litRooms.Contains(room.Id);
        set
        {
            if (SelectedRoom is not { } room)
            {
                return;
            }

            if (value)
            {
                _litRooms.Add(room.Id);
            }
            else
            {
                _litRooms.Remove(room.Id);
            }
        }
    }

    /// <summary>What a press at <paramref name="point"/> (window pixels from the top-left) hit.</summary>
    public PanelHit HitTest(Vector2 point)
    {
        if (point.X >= Width)
        {
            return PanelHit.None;
        }

        if (SwitchRect().Contains(point))
        {
            return PanelHit.Switch;
        }

        var row = (int)MathF.Floor((point.Y - ListTop) / RowHeight);
        return row >= 0 && row < rooms.Count ? PanelHit.Room(rooms[row]) : PanelHit.None;
    }

    public void Draw(HostInterfaceCanvas canvas)
    {
        canvas.Fill(new Rect(0, 0, Width, canvas.Height), Background);
        canvas.Label(new Rect(16, 12, Width - 32, 28), "Rooms");
        for (var i = 0; i < rooms.Count; i++)
        {
            var row = new Rect(8, ListTop + i * RowHeight, Width - 16, RowHeight - 4);
            if (ReferenceEquals(rooms[i], SelectedRoom))
            {
                canvas.Fill(row, Selected);
            }

            canvas.Label(new Rect(row.X + 10, row.Y + 8, row.Width - 20, row.Height - 8), $"{rooms[i].Name}  ({rooms[i].Lights.Count} lights)");
        }

        var button = SwitchRect();
        canvas.Fill(button, LightsOn ? SwitchOn : SwitchOff);
        canvas.Label(new Rect(button.X + 12, button.Y + 12, button.Width - 24, button.Height - 12), LightsOn ? "Lights: on" : "Lights: off");
    }

    private Rect SwitchRect() => new(16, ListTop + rooms.Count * RowHeight + 24, Width - 32, 44);
}

/// <summary>A press on the panel: the switch, a room, or nothing.</summary>
internal readonly record struct PanelHit(bool IsSwitch, HouseRoom? RoomHit)
{
    public static PanelHit None => default;

    public static PanelHit Switch => new(true, null);

    public static PanelHit Room(HouseRoom room) => new(false, room);
}
