using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;

namespace Zanto.Scene;

/// <summary>What a device's icon says at a glance.</summary>
public enum IconState
{
    Off,
    On,
    Alarm,
}

/// <summary>
/// The badge floating above a device: a mark and a word in the state's colour, turned to face the
/// camera and scaled each frame so that it keeps about <see cref="PixelHeight"/> pixels on screen at
/// any zoom and in either camera mode.
/// </summary>
public sealed class DeviceIcon : Behaviour
{
    /// <summary>Height of one text line on screen, in pixels.</summary>
    public float PixelHeight = 22f;

    private TextElement? _text;

    public IconState State { get; private set; }

    /// <summary>The text shown, for example "● 开".</summary>
    public string Text => _text?.Text ?? "";

    /// <summary>The text element's world scale after the last frame.</summary>
    public float Scale => Transform.LocalScale.X;

    public static Color ColourOf(IconState state) => state switch
    {
        IconState.On => new Color(0.2f, 0.75f, 0.3f, 1f),
        IconState.Alarm => new Color(0.9f, 0.15f, 0.1f, 1f),
        _ => new Color(0.45f, 0.45f, 0.5f, 1f),
    };

    /// <summary>Shows <paramref name="state"/>, with <paramref name="word"/> after the mark.</summary>
    public void Show(IconState state, string word)
    {
        State = state;
        _text ??= GetComponent<TextElement>() ?? AddComponent<TextElement>();
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.FontSize = 1f;
        _text.RectSize = new Vector2(6f, 1.4f);
        _text.WordWrap = false;
        _text.Color = ColourOf(state);
        _text.Text = "● " + word;
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null || !IsActiveAndEnabled)
        {
            return;
        }

        // The text faces its object's -z side: turn the object as the camera is turned.
        Transform.Rotation = camera.Transform.Rotation;
        var here = camera.WorldToScreenPoint(Transform.Position);
        var beside = camera.WorldToScreenPoint(Transform.Position + camera.Transform.Right);
        var pixelsPerMetre = Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(beside.X, beside.Y));
        if (float.IsFinite(pixelsPerMetre) && pixelsPerMetre > 1e-3f && here.Z > 0f)
        {
            var scale = PixelHeight / pixelsPerMetre;
            if (MathF.Abs(scale - Scale) > Scale * 1e-3f)
            {
                Transform.LocalScale = new Vector3(scale);
            }
        }
    }
}
