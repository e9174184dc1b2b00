using Domora.Engine.Assets;

namespace Domora.ContentBuilder;

/// <summary>Fills a player's output directory's "content/" folder: the signed, versioned catalog and the asset files.</summary>
internal static class PackCommand
{
    // Every platform folder name of the bootstrap; the empty one is the label of other platforms.
    private static readonly string[] PlatformFolders = ["", "Windows", "iOS", "Android"];

    public static void Run(CommandLine options)
    {
        var playerDir = Path.GetFullPath(options.Required("player-dir"));
        var keys = new KeyStore(options.Required("keys"));
        var content = new ContentFolder(Path.Combine(playerDir, "content"));

        var logicPath = options.Required("logic");
        var logic = File.ReadAllBytes(logicPath);
        foreach (var (assembly, types) in LogicReferences.TypesByAssembly(logic))
        {
            var inPlayer = Path.Combine(playerDir, assembly + ".dll");
            if (File.Exists(inPlayer))
            {
                var name = assembly + ".metadata";
                content.Add(name, name, Labels("MetaDLL_"), AssetKind.Bytes, "metadata/" + name, LogicReferences.Describe(inPlayer, types).ToBytes());
            }
        }

        var logicName = Path.GetFileName(logicPath);
        content.Add(logicName, logicName, Labels("DLL_"), AssetKind.Bytes, "code/" + logicName, logic);
        content.Add("defaultDynamicSecretKey", "defaultDynamicSecretKey", [], AssetKind.Bytes, "keys/defaultDynamicSecretKey.bytes", keys.ObfuscationKey("dynamic"));
        foreach (var assetOption in options.All("asset"))
        {
            AddAsset(content, assetOption);
        }

        using var signingKey = keys.SigningKey();
        content.Write(signingKey);

        // The static key and the public key are built into the program (ProgramKeysCommand); the files an
        // older build wrote for them beside the content go, so nothing there looks as if it were read.
        if (Directory.Exists(Path.Combine(playerDir, "resources")))
        {
            Directory.Delete(Path.Combine(playerDir, "resources"), recursive: true);
        }

        File.Delete(Path.Combine(playerDir, "content-settings.json"));
        Console.WriteLine($"Domora.ContentBuilder: packed {content.Count} assets into {content.Root}");
    }

    /// <summary>
    /// Gives one label for each platform folder: "DLL_" becomes "DLL_", "DLL_Windows", "DLL_iOS"
    /// and "DLL_Android", so the same asset is found under any of them.
    /// </summary>
    private static List<string> Labels(string prefix) => PlatformFolders.Select(p => prefix + p).ToList();

    // "KEY=KIND:PATH", for example "ZantoSans_Medium=Font:/fonts/DejaVuSans.ttf".
    private static void AddAsset(ContentFolder content, string assetOption)
    {
        var equals = assetOption.IndexOf('=');
        // The search starts at the equals sign and takes the first colon, so later colons stay in
        // the path: "Logo=Image:C:/a.png" gives the kind Image and the path "C:/a.png".
        var colon = equals < 0 ? -1 : assetOption.IndexOf(':', equals);
        // The order matters: the slice is taken only once both separators are known to exist. An
        // empty key, a missing colon or an unknown kind is refused.
        if (equals <= 0 || colon < 0 || !Enum.TryParse<AssetKind>(assetOption[(equals + 1)..colon], out var kind))
        {
            throw new ArgumentException($"--asset wants KEY=KIND:PATH, got \"{assetOption}\"");
        }

        var key = assetOption[..equals];
        var path = assetOption[(colon + 1)..];
        // The kind decides the folder and the form of the bytes. A sprite font is packed into a
        // new file with its own extension; the others are copied as they are and keep the
        // extension of their source.
        var (folder, bytes, extension) = kind switch
        {
            AssetKind.Font => ("fonts", File.ReadAllBytes(path), Path.GetExtension(path)),
            AssetKind.SpriteFont => ("fonts", SpriteSheetSource.Pack(path), ".spritefont.json"),
            AssetKind.Image => ("images", File.ReadAllBytes(path), Path.GetExtension(path)),
            _ => ("data", File.ReadAllBytes(path), Path.GetExtension(path)),
        };
        // The stored file is named after the key, not the source, so the example above ends up as
        // "fonts/ZantoSans_Medium.ttf".
        content.Add(key, key, [], kind, $"{folder}/{key}{extension}", bytes);
    }
}
