using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh. Enabled renderers on active objects are registered
/// with the world, where the pipeline culls them by their world bounds, the camera's culling mask
/// (against the object's layer) and the rendering-layer mask of a filter.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material[] _sharedMaterials = Array.Empty<Material>();
    private Mesh? _mesh;
    private Mesh? _lowDetailMesh;
    private float _lowDetailBelowPixels;
    private uint _renderingLayerMask = 1u;

    // World bounds as last worked out, with what they were worked out from.
    private Bounds _worldBounds;
    private Mesh? _boundsMesh;
    private Bounds _boundsOfMesh;
    private int _boundsVersion = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            World.MarkCurrentFrameDirty();
        }
    }

    /// <summary>
    /// A coarser stand-in for <see cref="Mesh"/> (same sub-meshes, about the same bounds) that a camera
    /// draws instead while the renderer looks smaller than <see cref="LowDetailBelowPixels"/>: a lamp a
    /// few pixels tall needs no more than a few triangles. Culling, bounds and picking keep to <see cref="Mesh"/>.
    /// </summary>
    public Mesh? LowDetailMesh
    {
        get => _lowDetailMesh;
        set
        {
            _lowDetailMesh = value;
            World.MarkCurrentFrameDirty();
        }
    }

    /// <summary>
    /// Below how many pixels, measured on the largest side of the world bounds at their centre's depth,
    /// <see cref="LowDetailMesh"/> is drawn; 0 (the default) never draws it.
    /// </summary>
    public float LowDetailBelowPixels
    {
        get => _lowDetailBelowPixels;
        set
        {
            _lowDetailBelowPixels = value;
            World.MarkCurrentFrameDirty();
        }
    }

    /// <summary>The materials, one per sub-mesh; a sub-mesh past the last material is not drawn.</summary>
    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value ?? throw new ArgumentNullException(nameof(value));
            World.MarkCurrentFrameDirty();
        }
    }

    /// <summary>The first material; setting it replaces all materials with this one.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            _sharedMaterials = value is null ? Array.Empty<Material>() : [value];
            World.MarkCurrentFrameDirty();
        }
    }

    /// <summary>Bits that render filters test (a filter draws the renderer when its mask shares a bit).</summary>
    public uint RenderingLayerMask
    {
        get => _renderingLayerMask;
        set
        {
            _renderingLayerMask = value;
            World.MarkCurrentFrameDirty();
        }
    }

    /// <summary>The object's layer (0 to 31), which camera culling masks and layer filters test.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The mesh's bounds moved into world space by the object's transform.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var transform = Transform;
            var version = transform.WorldVersion;
            var meshBounds = _mesh?.Bounds ?? default;
            if (version != _boundsVersion || !ReferenceEquals(_mesh, _boundsMesh) || meshBounds != _boundsOfMesh)
            {
                _worldBounds = _mesh is null ? new Bounds(transform.Position, default) : meshBounds.Transformed(transform.LocalToWorldMatrix);
                _boundsVersion = version;
                _boundsMesh = _mesh;
                _boundsOfMesh = meshBounds;
            }

            return _worldBounds;
        }
    }

    protected internal override void OnEnable()
    {
        World.Current.Renderers.Add(this);
        World.Current.MarkFrameDirty();
    }

    protected internal override void OnDisable()
    {
        World.Current.Renderers.Remove(this);
        World.Current.MarkFrameDirty();
    }
}
