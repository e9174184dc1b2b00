using System.Numerics;
using System.Runtime.InteropServices;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>The kind of value a shader property holds.</summary>
public enum PropertyKind
{
    Float,
    Int,
    Color,
    Vector,
    VectorArray,
    Texture,
    Matrix,
}

/// <summary>
/// One stored property value. Scalars, colours and vectors live in <see cref="Vector"/>; an array lives in
/// <see cref="Array"/> (its first <see cref="ArrayLength"/> entries); a texture in <see cref="Texture"/> or,
/// for global textures, <see cref="Target"/>.
/// </summary>
public struct PropertyValue
{
    public PropertyKind Kind;
    public Vector4 Vector;
    public int Int;
    public Matrix4x4 Matrix;
    public Vector4[]? Array;
    public int ArrayLength;
    public Texture? Texture;
    public RenderTargetId Target;

    public readonly float Float => Vector.X;

    public readonly ReadOnlySpan<Vector4> ArrayValues => Array is null ? default : Array.AsSpan(0, ArrayLength);
}

/// <summary>
/// Property values by property id, as a material or the global table holds them. Setting a property
/// that exists reuses its slot (and its array buffer when large enough), so steady-state writes do not allocate.
/// </summary>
public sealed class PropertyTable
{
    private readonly Dictionary<int, PropertyValue> _values = new();

    public int Count => _values.Count;

    public bool Contains(int id) => _values.ContainsKey(id);

    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    public void SetFloat(int id, float value) => SetVector(id, PropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public void SetInt(int id, int value)
    {
        ref var slot = ref Slot(id);
        slot.Kind = PropertyKind.Int;
        slot.Int = value;
        slot.Vector = new Vector4(value, 0f, 0f, 0f);
    }

    public void SetColor(int id, Color value) => SetVector(id, PropertyKind.Color, value.ToVector4());

    public void SetVector(int id, Vector4 value) => SetVector(id, PropertyKind.Vector, value);

    public void SetMatrix(int id, Matrix4x4 value)
    {
        ref var slot = ref Slot(id);
        slot.Kind = PropertyKind.Matrix;
        slot.Matrix = value;
    }

    /// <summary>Copies <paramref name="values"/> into the property's own buffer.</summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        ref var slot = ref Slot(id);
        slot.Kind = PropertyKind.VectorArray;
        if (slot.Array is null || slot.Array.Length < values.Length)
        {
            slot.Array = new Vector4[values.Length];
        }

        values.CopyTo(slot.Array);
        slot.ArrayLength = values.Length;
    }

    public void SetTexture(int id, Texture? texture)
    {
        ref var slot = ref Slot(id);
        slot.Kind = PropertyKind.Texture;
        slot.Texture = texture;
        slot.Target = texture is null ? default : RenderTargetId.Of(texture);
    }

    /// <summary>A texture by render-target id (a temporary, the camera target or a texture); globals only.</summary>
    public void SetTexture(int id, RenderTargetId target)
    {
        ref var slot = ref Slot(id);
        slot.Kind = PropertyKind.Texture;
        slot.Target = target;
        slot.Texture = target.Texture;
    }

    /// <summary>Replaces this table's contents with copies of <paramref name="source"/>'s values (arrays are copied, not shared).</summary>
    public void CopyFrom(PropertyTable source)
    {
        _values.Clear();
        foreach (var (id, value) in source._values)
        {
            var copy = value;
            if (value.Array is not null)
            {
                copy.Array = (Vector4[])value.Array.Clone();
            }

            _values.Add(id, copy);
        }
    }

    private void SetVector(int id, PropertyKind kind, Vector4 value)
    {
        ref var slot = ref Slot(id);
        slot.Kind = kind;
        slot.Vector = value;
        slot.Int = (int)value.X;
    }

    private ref PropertyValue Slot(int id) => ref CollectionsMarshal.GetValueRefOrAddDefault(_values, id, out _);
}
