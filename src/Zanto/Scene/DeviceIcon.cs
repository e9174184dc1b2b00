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
/// A device's badge: a picture of the device in its state, the word beside it on the right, both on
/// a pale translucent pill. Sizes are in text lines of <see cref="PixelHeight"/> pixels; the
/// <see cref="IconLayer"/> puts the badge on the screen each frame (facing the camera, just in front of
/// it, so nothing in the house covers it) and hides it when its floor is hidden or it merged into a
/// neighbour, which then shows the count.
/// </summary>
public sealed class DeviceIcon : Behaviour
{
    /// <summary>The picture's side, in text lines.</summary>
    public const float PictureSize = 1.5f;

    private const float WordGap = 0.25f;
    private const float Padding = 0.3f;
    private const float WordBoxWidth = 12f;

    // The pill, the picture and the count's pill go after every wall and floor, in that order (the
    // queue decides, as none of them tests depth), and before the words, drawn after the opaque queues.
    private const int PictureQueue = RenderQueue.OpaqueLast - 1;

    private static readonly Color BackingColour = new(1f, 1f, 1f, 0.78f);
    private static readonly Color AlarmBackingColour = new(1f, 0.82f, 0.8f, 0.92f);
    private static readonly Color BadgeColour = new(0.16f, 0.2f, 0.3f, 0.92f);
    private static readonly string[] Counts = [.. Enumerable.Range(0, 100).Select(n => "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Height of one text line on screen, in pixels.</summary>
    public float PixelHeight = 22f;

    private IconLayer? _layer;
    private MeshRenderer? _backing;
    private MeshRenderer? _picture;
    private TextElement? _word;
    private MeshRenderer? _badge;
    private TextElement? _badgeText;
    private int _merged;

    public IconState State { get; private set; }

    /// <summary>The word shown beside the picture, for example "开".</summary>
    public string Text => _word?.Text ?? "";

    /// <summary>The picture shown.</summary>
    public IconPicture Picture { get; private set; }

    /// <summary>The picture's colour for the state, before an alarm's pulse.</summary>
    public Color PictureColour { get; private set; }

    /// <summary>The object drawing the picture, once the icon was first shown.</summary>
    public MeshRenderer? Glyph => _picture;

    /// <summary>The pill behind picture and word.</summary>
    public MeshRenderer? Backing => _backing;

    /// <summary>The word's width in text lines, as last measured.</summary>
    public float WordWidth { get; private set; }

    /// <summary>How far the badge reaches left and right of the picture's centre, and half its height, in text lines.</summary>
    public float Left => (PictureSize / 2f) + Padding;

    public float Right => (PictureSize / 2f) + WordGap + WordWidth + Padding;

    public float HalfHeight => (PictureSize / 2f) + (Padding / 2f);

    /// <summary>Whether the layer drew the badge in the last frame it laid out; not before the first layout.</summary>
    public bool Drawn { get; private set; }

    public static Color ColourOf(IconState state) => state switch
    {
        IconState.On => new Color(0.1f, 0.55f, 0.22f, 1f),
        IconState.Alarm => new Color(0.9f, 0.15f, 0.1f, 1f),
        _ => new Color(0.4f, 0.42f, 0.47f, 1f),
    };

    /// <summary>Joins the layer that draws and places it; the builder calls this before the first <see cref="Show"/>.</summary>
    public void Attach(IconLayer layer) => _layer = layer;

    /// <summary>Shows <paramref name="state"/> as <paramref name="picture"/> in <paramref name="colour"/> beside <paramref name="word"/>.</summary>
    public void Show(IconState state, string word, IconPicture picture, Color colour)
    {
        var layer = _layer ?? throw new InvalidOperationException("the icon has no layer: Attach it first");
        var sheet = layer.Sheet;
        EnsureParts(layer);
        layer.MarkDirty();
        State = state;
        PictureColour = colour;
        _picture!.SharedMaterial!.SetColor("_Color", colour);
        if (Picture != picture || _picture.Mesh is null)
        {
            Picture = picture;
            _picture.Mesh ??= new Mesh { Name = "IconPicture" };
            sheet.SetQuad(_picture.Mesh, picture, PictureSize);
        }

        _backing!.SharedMaterial = state == IconState.Alarm ? layer.AlarmBackingMaterial : layer.BackingMaterial;
        _word!.Color = ColourOf(state);
        if (_word.Text != word || WordWidth == 0f)
        {
            _word.Text = word;
            WordWidth = Measure(_word);
            sheet.SetPill(_backing!.Mesh!, -Left, Right, 2f * HalfHeight);
        }
    }

    /// <summary>Shows or hides the badge's parts, and how many neighbours merged into it.</summary>
    public void SetDrawn(bool drawn, int merged = 0)
    {
        if (drawn != Drawn)
        {
            Drawn = drawn;
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).GameObject.SetActive(drawn);
            }
        }

        merged = drawn ? Math.Min(merged, Counts.Length - 1) : 0;
        if (merged != _merged && _badge is not null)
        {
            // The count's parts stay active with the badge; an empty text and a switched-off pill draw nothing.
            _merged = merged;
            _badgeText!.Text = merged > 0 ? Counts[merged] : "";
            _badge.Enabled = merged > 0;
        }
    }

    /// <summary>How many neighbours merged into the badge; shown as "+N" at the picture's corner.</summary>
    public int MergedCount => _merged;

    /// <summary>The colour an alarm pulses the picture with at <paramref name="phase"/> (0..1).</summary>
    public void Pulse(float phase)
    {
        var k = 0.55f + (0.45f * (0.5f + (0.5f * MathF.Cos(phase * 2f * MathF.PI))));
        _picture?.SharedMaterial?.SetColor("_Color", new Color(PictureColour.R, PictureColour.G * k, PictureColour.B * k, 0.45f + (0.55f * k)));
    }

    protected override void OnDestroy()
    {
        // The parts' meshes and the picture's material belong to this icon alone.
        if (_picture is not null)
        {
            Destroy(_picture.Mesh);
            Destroy(_picture.SharedMaterial);
        }

        Destroy(_backing?.Mesh);
        Destroy(_badge?.Mesh);
    }

    private void EnsureParts(IconLayer layer)
    {
        var sheet = layer.Sheet;
        if (_picture is not null)
        {
            return;
        }

        _backing = Part("Backing", Vector3.Zero).AddComponent<MeshRenderer>();
        _backing.Mesh = new Mesh { Name = "IconBacking" };
        _backing.SharedMaterial = layer.BackingMaterial;
        _picture = Part("Picture", Vector3.Zero).AddComponent<MeshRenderer>();
        _picture.SharedMaterial = DefaultMaterials.UnlitTexturedOverlay(sheet.Texture);
        _picture.SharedMaterial.RenderQueue = PictureQueue;

        // The word's box starts just right of the picture; its text is left-aligned in it.
        _word = Part("Word", new Vector3((PictureSize / 2f) + WordGap + (WordBoxWidth / 2f), 0f, 0f)).AddComponent<TextElement>();
        _word.Alignment = TextAnchor.MiddleLeft;
        _word.FontSize = 1f;
        _word.RectSize = new Vector2(WordBoxWidth, 1.4f);
        _word.WordWrap = false;

        // The count of merged neighbours, on a dark pill at the picture's upper right.
        var count = Part("Count", new Vector3(PictureSize * 0.45f, PictureSize * 0.45f, 0f));
        _badge = count.AddComponent<MeshRenderer>();
        _badge.Mesh = new Mesh { Name = "IconCount" };
        sheet.SetPill(_badge.Mesh, -0.5f, 0.9f, 0.95f);
        _badge.SharedMaterial = layer.BadgeMaterial;
        _badge.Enabled = false;
        var countObject = new GameObject("CountText");
        countObject.Transform.SetParent(count.Transform);
        countObject.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
        _badgeText = countObject.AddComponent<TextElement>();
        _badgeText.Alignment = TextAnchor.MiddleCenter;
        _badgeText.FontSize = 0.75f;
        _badgeText.RectSize = new Vector2(2f, 1f);
        _badgeText.WordWrap = false;
        _badgeText.Color = Color.White;

        // Hidden until the layer first lays the badge out.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(false);
        }
    }

    private GameObject Part(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static float Measure(TextElement word) => TextSettings.Measurer is not null ? word.GetPreferredSize().X : GuessWidth(word.Text);

    /// <summary>Without a text measurer (headless), a fair guess at a text's width in lines: CJK glyphs a line wide, others about half.</summary>
    internal static float GuessWidth(string text)
    {
        var width = 0f;
        foreach (var ch in text)
        {
            width += ch >= 0x2E80 ? 1f : 0.55f;
        }

        return width;
    }

    /// <summary>The shared pill materials: the pale backing, a reddish one for alarms, and the dark count, drawn over the house.</summary>
    public static (Material Backing, Material AlarmBacking, Material Badge) MakeMaterials(IconSheet sheet)
    {
        var backing = DefaultMaterials.UnlitTexturedOverlay(sheet.Texture);
        backing.SetColor("_Color", BackingColour);
        backing.RenderQueue = PictureQueue - 1;
        var alarm = DefaultMaterials.UnlitTexturedOverlay(sheet.Texture);
        alarm.SetColor("_Color", AlarmBackingColour);
        alarm.RenderQueue = PictureQueue - 1;
        var badge = DefaultMaterials.UnlitTexturedOverlay(sheet.Texture);
        badge.SetColor("_Color", BadgeColour);
        badge.RenderQueue = PictureQueue + 1;
        return (backing, alarm, badge);
    }
}
