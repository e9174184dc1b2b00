using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Text;

namespace Zanto.Scene;

/// <summary>
/// The screen rectangles of the room names in sight (each name with its area under it), handed to the
/// icon layout as obstacles so that no icon stands over a name. Each text is measured once and again
/// only when it changes; a layout then projects four corners per text, and allocates nothing.
/// </summary>
public sealed class RoomNameBoxes
{
    private RoomView[] _rooms = [];
    private int[] _floors = [];
    private TextSize[] _names = [];
    private TextSize[] _areas = [];

    /// <summary>Adds to <paramref name="layout"/> the box of every room name drawn and not under a shown higher floor.</summary>
    public void AddTo(IconLayout layout, HouseScene scene, IconLayer layer, in Matrix4x4 viewProjection, Rect rect)
    {
        if (_rooms.Length != scene.Rooms.Count)
        {
            Index(scene);
        }

        for (var r = 0; r < _rooms.Length; r++)
        {
            var room = _rooms[r];
            var name = room.Label;
            if (!name.GameObject.ActiveInHierarchy || layer.UnderShownFloor(_floors[r], name.Transform.Position))
            {
                continue;
            }

            var box = Empty;
            var seen = Project(name, ref _names[r], viewProjection, rect, ref box);
            if (room.AreaLabel is { } area && area.GameObject.ActiveInHierarchy)
            {
                seen &= Project(area, ref _areas[r], viewProjection, rect, ref box);
            }

            // A text partly behind the camera has no sound rectangle; one wholly off screen is in no icon's way.
            if (seen && box.X1 > box.X0 && box.X1 > 0f && box.Y1 > 0f && box.X0 < rect.Width && box.Y0 < rect.Height)
            {
                layout.AddObstacle(box.X0, box.Y0, box.X1, box.Y1);
            }
        }
    }

    private static (float X0, float Y0, float X1, float Y1) Empty => (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    private void Index(HouseScene scene)
    {
        _rooms = [.. scene.Rooms.Values];
        _floors = new int[_rooms.Length];
        _names = new TextSize[_rooms.Length];
        _areas = new TextSize[_rooms.Length];
        for (var r = 0; r < _rooms.Length; r++)
        {
            var floor = scene.Floors[_rooms[r].Data.FloorId];
            _floors[r] = IndexOf(scene.FloorOrder, floor);
        }
    }

    private static int IndexOf(IReadOnlyList<FloorView> floors, FloorView floor)
    {
        for (var f = 0; f < floors.Count; f++)
        {
            if (floors[f] == floor)
            {
                return f;
            }
        }

        return -1;
    }

    // Widens the box by the text's four corners on screen; false when one is behind the camera.
    private static bool Project(TextElement text, ref TextSize size, in Matrix4x4 viewProjection, Rect rect, ref (float X0, float Y0, float X1, float Y1) box)
    {
        if (size.Version != text.Version || !size.Measured)
        {
            size = new TextSize(text.Version, true, Measure(text));
        }

        if (size.Size.X <= 0f)
        {
            return true;
        }

        var world = text.Transform.LocalToWorldMatrix * viewProjection;
        var half = size.Size / 2f;
        for (var corner = 0; corner < 4; corner++)
        {
            var local = new Vector4((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, 0f, 1f);
            var clip = Vector4.Transform(local, world);
            if (clip.W <= 1e-6f)
            {
                return false;
            }

            var x = (clip.X / clip.W + 1f) * 0.5f * rect.Width;
            var y = (clip.Y / clip.W + 1f) * 0.5f * rect.Height;
            box = (MathF.Min(box.X0, x), MathF.Min(box.Y0, y), MathF.Max(box.X1, x), MathF.Max(box.Y1, y));
        }

        return true;
    }

    // The text's line in its own units; without a text measurer (headless), the icons' fair guess.
    private static Vector2 Measure(TextElement text) => text.Text.Length == 0
        ? Vector2.Zero
        : TextSettings.Measurer is not null ? text.GetPreferredSize() : new Vector2(DeviceIcon.GuessWidth(text.Text) * text.FontSize, 1.2f * text.FontSize);

    private record struct TextSize(int Version, bool Measured, Vector2 Size);
}
