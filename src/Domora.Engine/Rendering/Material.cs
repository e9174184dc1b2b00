using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>
/// A shader with property values. Setters take effect at once; a value that must differ between
/// draws recorded into one command list goes through the list's SetMaterial* commands instead,
/// which apply when the list executes. Destroy it with <see cref="EngineObject.DestroyImmediate"/>
/// (or <see cref="EngineObject.Destroy"/>); a destroyed material cannot be drawn.
/// </summary>
public sealed class Material : EngineObject
{
    private int? _renderQueue;

    /// <summary>A material of <paramref name="shader"/> with the shader's default property values.</summary>
    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        Properties.CopyFrom(shader.Defaults);
    }

    /// <summary>A copy of <paramref name="source"/>: same shader and queue, its own copies of every property value.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        _renderQueue = source._renderQueue;
        Properties.CopyFrom(source.Properties);
    }

    public string Name { get; set; }

    public Shader Shader { get; }

    /// <summary>The render queue; the shader's unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? Shader.RenderQueue;
        set
        {
            _renderQueue = value;
            World.MarkCurrentFrameDirty();
        }
    }

    public int PassCount => Shader.PassCount;

    /// <summary>The property values, by property id.</summary>
    public PropertyTable Properties { get; } = new();

    public bool HasProperty(string name) => Properties.Contains(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Properties.Contains(id);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value)
    {
        Properties.SetFloat(id, value);
        World.MarkCurrentFrameDirty();
    }

    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);

    public void SetInt(int id, int value)
    {
        Properties.SetInt(id, value);
        World.MarkCurrentFrameDirty();
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value)
    {
        Properties.SetColor(id, value);
        World.MarkCurrentFrameDirty();
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        Properties.SetVector(id, value);
        World.MarkCurrentFrameDirty();
    }

    public void SetMatrix(string name, Matrix4x4 value)
    {
        Properties.SetMatrix(Shader.PropertyToID(name), value);
        World.MarkCurrentFrameDirty();
    }

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        Properties.SetVectorArray(Shader.PropertyToID(name), values);
        World.MarkCurrentFrameDirty();
    }

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        Properties.SetVectorArray(id, values);
        World.MarkCurrentFrameDirty();
    }

    public void SetTexture(string name, Texture? texture)
    {
        Properties.SetTexture(Shader.PropertyToID(name), texture);
        World.MarkCurrentFrameDirty();
    }

    public void SetTexture(int id, Texture? texture)
    {
        Properties.SetTexture(id, texture);
        World.MarkCurrentFrameDirty();
    }

    public float GetFloat(string name) => Get(name).Float;

    public int GetInt(string name) => Get(name).Int;

    public Color GetColor(string name) => Color.FromVector4(Get(name).Vector);

    /// <summary>A copy of the array property's values (empty when unset).</summary>
    public Vector4[] GetVectorArray(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out var v) ? v.ArrayValues.ToArray() : Array.Empty<Vector4>();

    public Texture? GetTexture(string name) => Properties.TryGet(Shader.PropertyToID(name), out var v) ? v.Texture : null;

    /// <summary>Throws when the material has been destroyed; backends call it before drawing.</summary>
    public void EnsureAlive()
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"material '{Name}' was destroyed and cannot be drawn");
        }
    }

    public override string ToString() => Name;

    private PropertyValue Get(string name) => Properties.TryGet(Shader.PropertyToID(name), out var v) ? v : default;
}
