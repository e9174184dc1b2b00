using System.Runtime.CompilerServices;
using Domora.Engine.Core;

namespace Domora.Engine.Text;

/// <summary>
/// The text system's global settings for the current world: the default font and sprite font that
/// text elements without their own use, and the measurer of the platform's renderer.
/// </summary>
public static class TextSettings
{
    private static readonly ConditionalWeakTable<World, State> _states = new();

    /// <summary>Font of text elements that set none; null until someone sets it.</summary>
    public static FontAsset? DefaultFontAsset
    {
        get => Current.DefaultFont;
        set => Current.DefaultFont = value;
    }

    /// <summary>Sprite font that text looks inline icons up in; null until someone sets it.</summary>
    public static SpriteFontAsset? DefaultSpriteAsset
    {
        get => Current.DefaultSprite;
        set => Current.DefaultSprite = value;
    }

    /// <summary>Measures text for the engine and the module; the platform's renderer installs it.</summary>
    public static ITextMeasurer? Measurer
    {
        get => Current.Measurer;
        set => Current.Measurer = value;
    }

    private static State Current => _states.GetValue(World.Current, static _ => new State());

    private sealed class State
    {
        public FontAsset? DefaultFont;
        public SpriteFontAsset? DefaultSprite;
        public ITextMeasurer? Measurer;
    }
}
