namespace Domora.Engine.Assets;

/// <summary>What a catalog entry's file holds, which decides the object a load produces.</summary>
public enum AssetKind
{
    /// <summary>Raw bytes, loaded as a <see cref="TextAsset"/> (code images, keys, metadata images).</summary>
    Bytes,

    /// <summary>UTF-8 text, loaded as a <see cref="TextAsset"/>.</summary>
    Text,

    /// <summary>JSON data: a <see cref="TextAsset"/>, or deserialised into the requested type.</summary>
    Json,

    /// <summary>A font file for the text system.</summary>
    Font,

    /// <summary>A sprite-font sheet for the text system.</summary>
    SpriteFont,

    /// <summary>An encoded image; decoded by a decoder the platform registers (<see cref="AssetDecoders.Register"/>).</summary>
    Image,
}
