using Domora.Engine.Logging;

namespace Domora.Engine.Rendering;

/// <summary>
/// The process-wide set of shaders found by name. The first lookup also loads every shader asset under
/// the application's "Shaders" folder, where the engine's built-in shaders and the features' shaders are
/// copied by the build.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>The folder under the application's base directory that holds shader assets.</summary>
    public const string FolderName = "Shaders";

    private static readonly object Gate = new();
    private static readonly object LoadGate = new();
    private static readonly Dictionary<string, Shader> Shaders = new(StringComparer.Ordinal);
    private static readonly List<string> LoadFailures = new();
    private static bool _builtInsLoaded;

    /// <summary>Why shader assets found by <see cref="LoadDirectory"/> could not be read, one line each.</summary>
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

    // A lookup from another thread waits until the first one has read every asset, rather than
    // seeing a half-filled library.
    private static void EnsureBuiltIns()
    {
        lock (LoadGate)
        {
            if (_builtInsLoaded)
            {
                return;
            }

            _builtInsLoaded = true;
            LoadDirectory(Path.Combine(AppContext.BaseDirectory, FolderName));
        }
    }
}
