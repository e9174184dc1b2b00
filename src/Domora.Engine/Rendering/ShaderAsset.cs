/*
 * Turns a JSON shader description into a `Shader` that is complete or not made at all. `Load`
 * reads the file and hands its text to `Parse`, which has the passes, queue and property defaults
 * read in that order and passes them to the `Shader` constructor, which attaches each pass to
 * itself. GLSL files come through a callback, so the same parser serves files on disk and the
 * assembly resources that `ShaderLibrary` reads. The helpers describe a mistake by pass or
 * property, and `Parse` puts the origin in front. `ShaderLibrary` catches `InvalidDataException`
 * to log one bad asset and go on with the next, so a new check here should throw that type. The
 * class holds no state between calls.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Engine.Rendering;

/// <summary>
/// Reads shader assets: a <c>*.shader.json</c> file naming the shader, its queue, default properties
/// and numbered passes, with GLSL sources in files beside it (paths relative to the JSON file) or inline.
/// <code>
/// {
///   "name": "Domora/Lit", "queue": 2000,
///   "properties": { "_Color": { "type": "color", "value": [1, 1, 1, 1] } },
///   "passes": [ {
///     "name": "Forward", "tags": { "LightMode": "UniversalForward" },
///     "vertex": "Lit.vert.glsl", "fragment": ["Common.glsl", "Lit.frag.glsl"],
///     "blend": "Off", "cull": "Back", "zTest": "LessEqual", "zWrite": true, "colorWrite": true,
///     "stencil": { "ref": 1, "comp": "Always", "pass": "Replace", "fail": "Keep", "zFail": "Keep" }
///   } ]
/// }
/// </code>
/// A pass may give "index" to take a number other than its position; numbers left out have no pass.
/// "vertexSource"/"fragmentSource" hold GLSL inline. Several source files are joined in order.
/// Property types: float, int, color, vector, vectorArray. The queue may also be a name: "Geometry",
/// "AlphaTest", "Transparent", "Overlay", "Background".
/// </summary>
public static class ShaderAsset
{
    /// <summary>File names that are shader assets.</summary>
    public const string FilePattern = "*.shader.json";

    /// <summary>Reads the shader asset at <paramref name="path"/>.</summary>
    public static Shader Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is reported as the same exception type as malformed content, so
            // callers such as `ShaderLibrary.LoadDirectory` need only one catch.
            throw new InvalidDataException($"shader file {path}: {ex.Message}", ex);
        }

        // The path is made absolute first because a bare file name has no directory part to
        // resolve the GLSL files against. The null case is a root path.
        return Parse(text, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", path);
    }

    /// <summary>Reads a shader asset from JSON text; source file names resolve against <paramref name="baseDirectory"/>.</summary>
    public static Shader Parse(string json, string baseDirectory, string origin = "<inline>") =>
        Parse(json, file => File.Exists(Path.Combine(baseDirectory, file)) ? File.ReadAllText(Path.Combine(baseDirectory, file)) : null, origin);

    /// <summary>Reads a shader asset from JSON text; <paramref name="readSource"/> gives a named source file's text, or null when there is none.</summary>
    public static Shader Parse(string json, Func<string, string?> readSource, string origin = "<inline>")
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonReaderException ex)
        {
            throw new InvalidDataException($"shader file {origin}: {ex.Message}", ex);
        }

        // The name is checked before the passes are read because their error messages quote it.
        var name = root.Value<string>("name");
        if (string.IsNullOrEmpty(name))
        {
            throw new InvalidDataException($"shader file {origin}: \"name\" is missing");
        }

        try
        {
            // A missing or non-array "passes" is an error, but an empty array gives a shader
            // without passes. "properties" is more lenient: anything other than an object counts
            // as absent.
            var passes = ReadPasses(root["passes"] as JArray ?? throw new InvalidDataException("\"passes\" must be an array"), name, readSource);
            return new Shader(name, passes, ReadQueue(root["queue"]), ReadProperties(root["properties"] as JObject));
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or InvalidCastException or ArgumentException or JsonException)
        {
            // Adds the origin to errors from the helpers, from Json.NET value conversions and from
            // the `Shader` constructor, and keeps the first exception as the inner one.
            throw new InvalidDataException($"shader file {origin}: {ex.Message}", ex);
        }
    }

    private static List<ShaderPass?> ReadPasses(JArray items, string shaderName, Func<string, string?> readSource)
    {
        // The list position is the pass number, with null marking a gap; `Shader` stores the list
        // as it stands and numbers its passes by it.
        var passes = new List<ShaderPass?>();
        for (var position = 0; position < items.Count; position++)
        {
            var item = items[position] as JObject ?? throw new InvalidDataException($"pass {position} must be an object");
            // The default is the position in the JSON array, not the next free number. With three
            // entries where only the first gives an index, 2, the second takes 1 and the third
            // collides with the first at 2.
            var index = item.Value<int?>("index") ?? position;
            var passName = item.Value<string>("name") ?? $"Pass{index}";
            var where = $"shader '{shaderName}' pass {index} ({passName})";
            // Checked before the padding below, which would otherwise grow the list to whatever
            // number the file names; a negative number could not index it.
            if (index < 0 || index >= 64)
            {
                throw new InvalidDataException($"{where}: index must be 0 to 63");
            }

            // Pads with nulls up to this number. A first pass with index 2 makes the list null,
            // null, null, and the last slot is then filled. A later pass may still take 0 or 1.
            while (passes.Count <= index)
            {
                passes.Add(null);
            }

            if (passes[index] is not null)
            {
                throw new InvalidDataException($"{where}: pass number {index} is given twice");
            }

            var tags = new Dictionary<string, string>(StringComparer.Ordinal);
            if (item["tags"] is JObject tagObject)
            {
                foreach (var (key, value) in tagObject)
                {
                    // Values of other JSON types are kept as their text, since tags are compared
                    // as strings.
                    tags[key] = value?.ToString() ?? "";
                }
            }

            var vertex = ReadSource(item, "vertex", readSource, where);
            var fragment = ReadSource(item, "fragment", readSource, where);
            passes[index] = new ShaderPass(passName, tags, vertex, fragment, ReadState(item, where));
        }

        return passes;
    }

    private static string ReadSource(JObject pass, string stage, Func<string, string?> readSource, string where)
    {
        // Inline source wins: when it is given, the file entry for the same stage is not looked
        // at.
        if (pass.Value<string>(stage + "Source") is { } inline)
        {
            return inline;
        }

        var files = pass[stage] switch
        {
            JValue { Type: JTokenType.String } v => [v.ToString()],
            JArray a => a.Select(t => t.ToString()).ToList(),
            _ => throw new InvalidDataException($"{where}: \"{stage}\" source is missing"),
        };
        var parts = new List<string>();
        foreach (var file in files)
        {
            parts.Add(readSource(file) ?? throw new InvalidDataException($"{where}: {stage} source file '{file}' not found"));
        }

        // The line break keeps the last line of one file, perhaps a directive or a `//` comment
        // without a final newline, from running into the first line of the next.
        return string.Join("\n", parts);
    }

    private static RenderState ReadState(JObject pass, string where)
    {
        var state = new RenderState
        {
            Blend = Enum<BlendMode>(pass, "blend", BlendMode.Off, where),
            Cull = Enum<CullMode>(pass, "cull", CullMode.Back, where),
            Depth = new DepthState(pass.Value<bool?>("zWrite") ?? true, Enum<CompareFunction>(pass, "zTest", CompareFunction.LessEqual, where)),
            ColorWrite = pass.Value<bool?>("colorWrite") ?? true,
        };
        // The mere presence of a "stencil" object enables the test; an empty one always passes and
        // keeps the stored value. The reference value is kept beside the stencil state, not in it.
        if (pass["stencil"] is JObject s)
        {
            state.Stencil = new StencilState(
                Enabled: true,
                Compare: Enum<CompareFunction>(s, "comp", CompareFunction.Always, where),
                Pass: Enum<StencilOp>(s, "pass", StencilOp.Keep, where),
                Fail: Enum<StencilOp>(s, "fail", StencilOp.Keep, where),
                ZFail: Enum<StencilOp>(s, "zFail", StencilOp.Keep, where),
                ReadMask: s.Value<byte?>("readMask") ?? 255,
                WriteMask: s.Value<byte?>("writeMask") ?? 255);
            state.StencilReference = s.Value<int?>("ref") ?? 0;
        }

        return state;
    }

    private static T Enum<T>(JObject o, string key, T fallback, string where)
        where T : struct, Enum
    {
        var text = o.Value<string>(key);
        if (text is null)
        {
            return fallback;
        }

        // `TryParse` also accepts numeric text, even for a number no member has, so `IsDefined` is
        // needed to reject it. Names match in any case: "lessequal" gives `LessEqual`.
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw new InvalidDataException($"{where}: \"{key}\" is \"{text}\", expected one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>
    /// An integer is taken as it is, without a range check. Names must match exactly, unlike the
    /// enum values of a pass, and a number in quotes is rejected as an unknown name.
    /// </summary>
    private static int ReadQueue(JToken? token) => token switch
    {
        null => RenderQueue.Geometry,
        JValue { Type: JTokenType.Integer } v => v.Value<int>(),
        _ => token.ToString() switch
        {
            "Background" => RenderQueue.Background,
            "Geometry" => RenderQueue.Geometry,
            "AlphaTest" => RenderQueue.AlphaTest,
            "Transparent" => RenderQueue.Transparent,
            "Overlay" => RenderQueue.Overlay,
            var other => throw new InvalidDataException($"\"queue\" is \"{other}\", expected a number or Background, Geometry, AlphaTest, Transparent, Overlay"),
        },
    };

    private static PropertyTable ReadProperties(JObject? properties)
    {
        var table = new PropertyTable();
        if (properties is null)
        {
            return table;
        }

        foreach (var (name, token) in properties)
        {
            var definition = token as JObject ?? throw new InvalidDataException($"property {name} must be an object");
            // Ids are shared across the process by name, so a default set here is found by code
            // that looks up the same property name.
            var id = Shader.PropertyToID(name);
            var value = definition["value"];
            switch (definition.Value<string>("type"))
            {
                case "float":
                    table.SetFloat(id, value?.Value<float>() ?? 0f);
                    break;
                case "int":
                    table.SetInt(id, value?.Value<int>() ?? 0);
                    break;
                case "color":
                    // A colour without a value is opaque white, and components left out are 1; for
                    // a vector both are 0.
                    table.SetColor(id, Color.FromVector4(Vector(value, name, Vector4.One)));
                    break;
                case "vector":
                    table.SetVector(id, Vector(value, name, Vector4.Zero));
                    break;
                case "vectorArray":
                    // Only the length is read; the array starts as that many zero vectors.
                    table.SetVectorArray(id, new Vector4[definition.Value<int?>("length") ?? throw new InvalidDataException($"property {name}: a vectorArray needs \"length\"")]);
                    break;
                case var other:
                    throw new InvalidDataException($"property {name}: type \"{other}\" is not float, int, color, vector or vectorArray");
            }
        }

        return table;
    }

    private static Vector4 Vector(JToken? value, string name, Vector4 fallback)
    {
        if (value is null)
        {
            return fallback;
        }

        var a = value as JArray ?? throw new InvalidDataException($"property {name}: value must be an array of numbers");
        // The upper bound keeps the copy below within its four-element span.
        if (a.Count is < 1 or > 4)
        {
            throw new InvalidDataException($"property {name}: value must have 1 to 4 numbers, has {a.Count}");
        }

        // Starting from the fallback fills the components the file leaves out: a colour [1, 0.5]
        // becomes (1, 0.5, 1, 1), and a vector [3] becomes (3, 0, 0, 0).
        Span<float> v = [fallback.X, fallback.Y, fallback.Z, fallback.W];
        for (var i = 0; i < a.Count; i++)
        {
            v[i] = a[i].Value<float>();
        }

        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
