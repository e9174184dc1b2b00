using System.Reflection;
using Domora.Engine.Logging;

namespace Domora.Engine.Rendering;

/// <summary>
/// The process-wide set of shaders found by name. Lookups also load the shader assets built into the
/// program: manifest resources named "Shaders/..." of the engine's assembly and of each assembly added
/// with <see cref="AddBuiltIns"/> (the render features', the desktop's). Being part of the program, no
/// file beside it can change what a shader does.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>What the manifest name of a built-in shader asset or source file starts with.</summary>
    public const string ResourcePrefix = "Shaders/";

    private static readonly object Gate = new();
    private static readonly object LoadGate = new();
    private static readonly Dictionary<string, Shader> Shaders = new(StringComparer.Ordinal);
    private static readonly List<string> LoadFailures = new();
    private static readonly List<Assembly> BuiltInSources = [typeof(ShaderLibrary).Assembly];
    private static int _sourcesLoaded;

    /// <summary>Why built-in shader assets, or those found by <see cref="LoadDirectory"/>, could not be read, one line each.</summary>
    public static IReadOnlyList<string> Failures
    {
        get
        {
            lock (Gate)
            {
                return LoadFailures.ToList();
            }
        }
    }

    /// <summary>Every shader registered so far (the built-ins once any lookup has run).</summary>
    public static IReadOnlyList<Shader> All
    {
        get
        {
            EnsureBuiltIns();
            lock (Gate)
            {
                return Shaders.Values.ToList();
            }
        }
    }

    /// <summary>The shader with this name, or null.</summary>
    public static Shader? Find(string name)
    {
        EnsureBuiltIns();
        lock (Gate)
        {
            return Shaders.GetValueOrDefault(name);
        }
    }

    /// <summary>Adds a shader, replacing one of the same name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (Gate)
        {
            Shaders[shader.Name] = shader;
        }
    }

    /// <summary>
    /// Loads and registers every shader asset under <paramref name="directory"/> (and its subfolders).
    /// A file that cannot be read is logged as an error, kept in <see cref="Failures"/> and skipped.
    /// </summary>
    public static IReadOnlyList<Shader> LoadDirectory(string directory)
    {
        var loaded = new List<Shader>();
        if (!Directory.Exists(directory))
        {
            return loaded;
        }

        foreach (var file in Directory.EnumerateFiles(directory, ShaderAsset.FilePattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            try
            {
                var shader = ShaderAsset.Load(file);
                Register(shader);
                loaded.Add(shader);
            }
            catch (InvalidDataException ex)
            {
                lock (Gate)
                {
                    LoadFailures.Add(ex.Message);
                }

                Log.Error(ex.Message);
            }
        }

        return loaded;
    }

    /// <summary>
    /// Adds the shader assets built into <paramref name="assembly"/>. They are read on a worker thread
    /// at once, so an assembly that loads while the window opens costs the first frame nothing; a
    /// lookup meanwhile waits for them.
    /// </summary>
    public static void AddBuiltIns(Assembly assembly)
    {
        lock (LoadGate)
        {
            if (BuiltInSources.Contains(assembly))
            {
                return;
            }

            BuiltInSources.Add(assembly);
        }

        _ = Task.Run(EnsureBuiltIns);
    }

    /// <summary>The text of a built-in shader source file, searched in every added assembly; null when none has it.</summary>
    public static string? ReadBuiltInSource(string file)
    {
        Assembly[] sources;
        lock (LoadGate)
        {
            sources = BuiltInSources.ToArray();
        }

        return sources.Select(a => ReadResource(a, ResourcePrefix + file)).FirstOrDefault(text => text is not null);
    }

    // A lookup from another thread waits until the first one has read every asset, rather than
    // seeing a half-filled library.
    private static void EnsureBuiltIns()
    {
        lock (LoadGate)
        {
            while (_sourcesLoaded < BuiltInSources.Count)
            {
                LoadBuiltIns(BuiltInSources[_sourcesLoaded++]);
            }
        }
    }

    private static void LoadBuiltIns(Assembly assembly)
    {
        var assets = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".shader.json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var name in assets)
        {
            try
            {
                Register(ShaderAsset.Parse(ReadResource(assembly, name)!, ReadBuiltInSource, name));
            }
            catch (InvalidDataException ex)
            {
                lock (Gate)
                {
                    LoadFailures.Add(ex.Message);
                }

                Log.Error(ex.Message);
            }
        }
    }

    private static string? ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name);
        return stream is null ? null : new StreamReader(stream).ReadToEnd();
    }
}
