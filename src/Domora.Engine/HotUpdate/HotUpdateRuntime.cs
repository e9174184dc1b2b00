using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Domora.Engine.HotUpdate;

/// <summary>
/// Loads the hot-loaded logic into the running process: supplementary metadata images for the player's
/// ahead-of-time assemblies, and logic assemblies from bytes into the default load context, so their
/// references resolve to the assemblies the player already holds.
/// A placeholder is a name the player reserved (<see cref="ReservePlaceholder"/>) for a logic assembly it
/// was built against but does not carry; bytes claiming that name are refused.
/// </summary>
public static class HotUpdateRuntime
{
    private static readonly ConcurrentDictionary<string, MetadataImage> Metadata = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, byte> Placeholders = new(StringComparer.Ordinal);
    // Weak, so a logic assembly loaded into a collectible context can still be unloaded.
    private static readonly ConditionalWeakTable<Assembly, object> HotLoaded = new();
    private static readonly object Marker = new();
    private static AssemblyLoadContext? _loadContext;

    /// <summary>
    /// The context logic assemblies load into: the default one unless replaced. Tests use a collectible
    /// context (falling back to the default one for references) so they can unload the logic again.
    /// </summary>
    public static AssemblyLoadContext LoadContext
    {
        get => _loadContext ?? AssemblyLoadContext.Default;
        set => _loadContext = value;
    }

    /// <summary>Accepts a metadata image for an assembly compiled into the player, after checking it describes the loaded one.</summary>
    public static MetadataLoadCode LoadMetadataForAotAssembly(byte[]? image, MetadataImageMode mode)
    {
        if (!Enum.IsDefined(mode))
        {
            return MetadataLoadCode.UnknownMode;
        }

        var parsed = MetadataImage.TryParse(image);
        if (parsed is null)
        {
            return MetadataLoadCode.BadImageFormat;
        }

        var assembly = FindLoaded(parsed.Assembly);
        if (assembly is null)
        {
            return MetadataLoadCode.AssemblyNotLoaded;
        }

        if (assembly.IsDynamic || IsHotLoaded(assembly))
        {
            return MetadataLoadCode.AheadOfTimeAssemblyOnly;
        }

        if (assembly.GetName().Version != Version.Parse(parsed.Version) || assembly.ManifestModule.ModuleVersionId != parsed.Mvid)
        {
            return MetadataLoadCode.VersionMismatch;
        }

        if (mode == MetadataImageMode.Consistent && parsed.Types.Any(t => assembly.GetType(t, throwOnError: false) is null))
        {
            return MetadataLoadCode.TypeMissing;
        }

        Metadata[parsed.Assembly] = parsed;
        return MetadataLoadCode.Ok;
    }

    /// <summary>Whether a metadata image for the assembly named <paramref name="simpleName"/> was accepted.</summary>
    public static bool HasMetadataFor(string simpleName) => Metadata.ContainsKey(simpleName);

    /// <summary>Loads an assembly image into <see cref="LoadContext"/>.</summary>
    /// <exception cref="HotUpdateException">The image claims a reserved placeholder name.</exception>
    /// <exception cref="BadImageFormatException">The bytes are not an assembly.</exception>
    public static Assembly LoadAssembly(byte[] bytes)
    {
        var name = ReadSimpleName(bytes);
        if (Placeholders.ContainsKey(name))
        {
            throw new HotUpdateException($"reloading placeholder assembly is not supported: {name}");
        }

        using var stream = new MemoryStream(bytes, writable: false);
        var assembly = LoadContext.LoadFromStream(stream);
        HotLoaded.AddOrUpdate(assembly, Marker);
        return assembly;
    }

    /// <summary>Whether <paramref name="assembly"/> came through <see cref="LoadAssembly"/>.</summary>
    public static bool IsHotLoaded(Assembly assembly) => HotLoaded.TryGetValue(assembly, out _);

    /// <summary>Reserves <paramref name="simpleName"/> as a placeholder the player holds for a logic assembly.</summary>
    public static void ReservePlaceholder(string simpleName) => Placeholders[simpleName] = 0;

    /// <summary>Forgets accepted metadata and reserved placeholders and returns to the default context; loaded assemblies stay.</summary>
    public static void Reset()
    {
        Metadata.Clear();
        Placeholders.Clear();
        _loadContext = null;
    }

    private static Assembly? FindLoaded(string simpleName) =>
        AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == simpleName);

    private static string ReadSimpleName(byte[] bytes)
    {
        try
        {
            return AssemblyImageName.Read(bytes);
        }
        catch (BadImageFormatException ex)
        {
            throw new BadImageFormatException($"the bytes are not an assembly image: {ex.Message}", ex);
        }
    }
}
