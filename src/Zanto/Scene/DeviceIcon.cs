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
/// The badge floating above a device: the device type's picture from the default sprite font (or a
/// plain mark where it has none) over a word in the state's colour, turned to face the camera and
/// scaled each frame so that it keeps about <see cref="PixelHeight"/> pixels on screen at any zoom and
/// in either camera mode. The picture is drawn over everything, so walls never hide it.
/// </summary>
public sealed class DeviceIcon : Behaviour
{
    /// <summary>Height of one text line on screen, in pixels.</summary>
    public float PixelHeight = 22f;

    /// <summary>The picture's height and the height of its centre above the word, in text lines.</summary>
    private const float GlyphHeight = 1.2f;
    private const float GlyphLift = 1.1f;

    private TextElement? _text;
    private MeshRenderer? _glyph;

    public IconState State { get; private set; }

    /// <summary>The text shown, for example "开", or "● 开" when no picture is shown.</summary>
    public string Text => _text?.Text ?? "";

    /// <summary>The sprite pictured above the word, or null when none is shown.</summary>
    public string? SpriteName { get; private set; }

    /// <summary>The object drawing the picture, or null before one was first shown.</summary>
    public MeshRenderer? Glyph => _glyph;

    /// <summary>The text element's world scale after the last frame.</summary>
    public float Scale => Transform.LocalScale.X;

    public static Color ColourOf(IconState state) => state switch
    {
        IconState.On => new Color(0.2f, 0.75f, 0.3f, 1f),
        IconState.Alarm => new Color(0.9f, 0.15f, 0.1f, 1f),
        _ => new Color(0.45f, 0.45f, 0.5f, 1f),
    };

    /// <summary>
    /// Shows <paramref name="state"/> as <paramref name="word"/> under the sprite named
    /// <paramref name="sprite"/>, or after a mark when the default sprite font lacks it.
    /// </summary>
    public void Show(IconState state, string word, string? sprite = null)
    {
        State = state;
        _text ??= GetComponent<TextElement>() ?? AddComponent<TextElement>();
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.FontSize = 1f;
        _text.RectSize = new Vector2(6f, 1.4f);
        _text.WordWrap = false;
        _text.Color = ColourOf(state);
        var pictured = ShowSprite(sprite);
        _text.Text = pictured ? word : "● " + word;
    }

    private bool ShowSprite(string? name)
    {
        var sprites = TextSettings.DefaultSpriteAsset;
        SpriteGlyph glyph = default;
        var found = name is not null && sprites is { IsAlive: true } && sprites.TryGetGlyph(name, out glyph);
        if (!found)
        {
            SpriteName = null;
            _glyph?.GameObject.SetActive(false);
            return false;
        }

        if (_glyph is null)
        {
            var go = new GameObject("Glyph");
            go.Transform.SetParent(Transform);
            go.Transform.LocalPosition = new Vector3(0f, GlyphLift, 0f);
            _glyph = go.AddComponent<MeshRenderer>();
        }

        var sheet = SpriteGlyphQuads.SheetTexture(sprites!);
        if (SpriteName != name || _glyph.SharedMaterial?.GetTexture("_MainTex") != sheet)
        {
            // The old quad and material belong to this icon alone.
            Destroy(_glyph.Mesh);
            Destroy(_glyph.SharedMaterial);
            _glyph.Mesh = SpriteGlyphQuads.Quad(sprites!, glyph, GlyphHeight);
            _glyph.SharedMaterial = DefaultMaterials.UnlitTexturedOverlay(sheet);
            SpriteName = name;
        }

        _glyph.GameObject.SetActive(true);
        return true;
    }

    protected override void OnDestroy()
    {
        // The picture's object goes with this one; its quad and material are not shared with anyone.
        if (_glyph is not null)
        {
            Destroy(_glyph.Mesh);
            Destroy(_glyph.SharedMaterial);
        }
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
