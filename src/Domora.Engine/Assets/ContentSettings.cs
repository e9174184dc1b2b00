namespace Domora.Engine.Assets;

/// <summary>
/// Where the program's content is, the public key its catalog must be signed with, and where the
/// versions it has accepted are kept. The key is part of the program, never of the content: the build
/// embeds it as the built-in resource <see cref="PublicKeyResourceName"/>, from the developer's signing
/// key or from the key a host app supplies at build time. Nothing beside the content is read to decide
/// whether the content is trusted.
/// </summary>
public sealed record ContentSettings
{
    /// <summary>The content folder's name beside the program.</summary>
    public const string ContentFolderName = "content";

    /// <summary>The built-in resource holding the ECDSA P-256 public key (SubjectPublicKeyInfo, DER).</summary>
    public const string PublicKeyResourceName = "contentPublicKey";

    private static readonly Lazy<ContentSettings> PlayerSettings = new(() => BuiltIn(AppContext.BaseDirectory));

    /// <summary>The folder holding the catalog, its signature and the asset files.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The ECDSA P-256 public key (SubjectPublicKeyInfo, DER) the catalog's signature must verify with; null accepts no content.</summary>
    public byte[]? PublicKey { get; init; }

    /// <summary>The record of accepted versions that older content is refused against; null keeps no record.</summary>
    public ContentVersionRecord? Versions { get; init; }

    /// <summary>The settings of the running program, made once.</summary>
    public static ContentSettings ForPlayer() => PlayerSettings.Value;

    /// <summary>
    /// The program's own settings: the content folder beside it in <paramref name="programDirectory"/>, the
    /// public key built into it, and this user's record of accepted versions.
    /// </summary>
    public static ContentSettings BuiltIn(string programDirectory) => new()
    {
        ContentFolder = Path.Combine(programDirectory, ContentFolderName),
        PublicKey = BuiltinResources.Load<byte[]>(PublicKeyResourceName),
        Versions = ContentVersionRecord.InUserFolder(),
    };
}
