namespace Domora.Engine.Rendering;

/// <summary>
/// A shader asset: a name, numbered passes (each with tags, GLSL vertex and fragment sources and a
/// render state), a default render queue and default property values that new materials start with.
/// A pass number may be missing; drawing with it is an error.
/// </summary>
public sealed class Shader
{
    /// <summary>The tag key whose value selects the passes a pipeline draws, such as "UniversalForward".</summary>
    public const string LightModeTag = "LightMode";

    private readonly ShaderPass?[] _passes;

    public Shader(string name, IReadOnlyList<ShaderPass?> passes, int renderQueue = Rendering.RenderQueue.Geometry, PropertyTable? defaults = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        RenderQueue = renderQueue;
        Defaults = defaults ?? new PropertyTable();
        _passes = passes.ToArray();
        for (var i = 0; i < _passes.Length; i++)
        {
            _passes[i]?.Attach(this, i);
        }
    }

    public string Name { get; }

    /// <summary>The render queue that materials of this shader start with.</summary>
    public int RenderQueue { get; }

    /// <summary>Property values that every new material of this shader starts with.</summary>
    public PropertyTable Defaults { get; }

    /// <summary>One more than the highest pass number.</summary>
    public int PassCount => _passes.Length;

    /// <summary>The pass with this number, or null when the shader has none.</summary>
    public ShaderPass? TryGetPass(int index) => index >= 0 && index < _passes.Length ? _passes[index] : null;

    /// <summary>The pass with this number; throws naming the shader when it is missing.</summary>
    public ShaderPass GetPass(int index) =>
        TryGetPass(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"shader '{Name}' has no pass {index}");

    /// <summary>The number of the first pass whose <see cref="LightModeTag"/> is <paramref name="lightMode"/>, or -1.</summary>
    public int FindPassByLightMode(string lightMode)
    {
        for (var i = 0; i < _passes.Length; i++)
        {
            if (_passes[i] is { } p && string.Equals(p.LightMode, lightMode, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The id of a shader property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name) => ShaderPropertyIds.Get(name);

    /// <summary>The name behind a property id.</summary>
    public static string PropertyName(int id) => ShaderPropertyIds.NameOf(id);

    /// <summary>A registered or built-in shader by name, or null (see <see cref="ShaderLibrary"/>).</summary>
    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    public override string ToString() => Name;
}

/// <summary>One numbered pass of a shader.</summary>
public sealed class ShaderPass(string name, IReadOnlyDictionary<string, string> tags, string vertexSource, string fragmentSource, RenderState state)
{
    private Shader? _shader;

    public string Name { get; } = name;

    public IReadOnlyDictionary<string, string> Tags { get; } = tags;

    public string VertexSource { get; } = vertexSource;

    public string FragmentSource { get; } = fragmentSource;

    public RenderState State { get; } = state;

    /// <summary>The pass's number in its shader.</summary>
    public int Index { get; private set; }

    public Shader Shader => _shader ?? throw new InvalidOperationException($"pass {Name} belongs to no shader");

    /// <summary>The value of the "LightMode" tag, or null.</summary>
    public string? LightMode => Tags.TryGetValue(Shader.LightModeTag, out var v) ? v : null;

    /// <summary>"shader 'X' pass N (Name)": how errors name a pass.</summary>
    public string Describe() => $"shader '{_shader?.Name}' pass {Index} ({Name})";

    internal void Attach(Shader shader, int index)
    {
        if (_shader is not null && !ReferenceEquals(_shader, shader))
        {
            throw new InvalidOperationException($"pass {Name} already belongs to shader '{_shader.Name}'");
        }

        _shader = shader;
        Index = index;
    }
}
