using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace Domora.Engine.Text;

/// <summary>
/// Text shown in the 3D scene on its object's plane: laid out in a rectangle of <see cref="RectSize"/>
/// world units centred on the object (x right, y up, facing the object's -z side), with a font size in
/// world units. <see cref="Version"/> changes with every setting so a renderer knows when to rebuild.
/// </summary>
public sealed class TextElement : Component
{
    private string _text = string.Empty;
    private FontAsset? _font;
    private float _fontSize = 1f;
    private Color _color = Color.White;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private FontStyle _fontStyle = FontStyle.Normal;
    private Vector2 _rectSize = new(20f, 5f);
    private bool _wordWrap = true;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    /// <summary>The element's own font; when null or unloaded, <see cref="TextSettings.DefaultFontAsset"/> applies.</summary>
    public FontAsset? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>Em size in world units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive"));
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    /// <summary>Width and height of the layout rectangle in world units, centred on the object.</summary>
    public Vector2 RectSize
    {
        get => _rectSize;
        set => Set(ref _rectSize, value);
    }

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    /// <summary>Changes whenever a setting does.</summary>
    public int Version { get; private set; }

    /// <summary>The font to draw with: the element's own if present, else the global default, else null (the renderer's default).</summary>
    public FontAsset? ResolvedFont => Alive(_font) ? _font : Alive(TextSettings.DefaultFontAsset) ? TextSettings.DefaultFontAsset : null;

    /// <summary>Size the text needs in world units, wrapped at the rectangle's width when wrapping is on.</summary>
    public Vector2 GetPreferredSize()
    {
        var measurer = TextSettings.Measurer ?? throw new InvalidOperationException("no text measurer is installed");
        return measurer.Measure(_text, ResolvedFont, _fontSize, _fontStyle, _wordWrap ? _rectSize.X : 0f);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Version++;
        World.MarkCurrentFrameDirty();
    }
}
