using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>What a recorded <see cref="RenderCommand"/> does.</summary>
public enum RenderCommandKind
{
    SetRenderTarget,
    ClearRenderTarget,
    SetViewport,
    SetViewProjection,
    DrawMesh,
    DrawRenderer,

    /// <summary>Several renderers of one mesh, sub-mesh, material and pass in one draw, each with its own transform.</summary>
    DrawRendererInstanced,
    DrawProcedural,
    Blit,
    GetTemporaryTarget,
    ReleaseTemporaryTarget,
    SetGlobalProperty,
    SetGlobalTexture,
    SetMaterialProperty,

    /// <summary>Limits the draws and clears that follow to a rectangle of the viewport (in <see cref="RenderCommand.Viewport"/>).</summary>
    EnableScissorRect,

    /// <summary>Lets the draws and clears that follow reach the whole viewport again.</summary>
    DisableScissorRect,
}

/// <summary>
/// One recorded command. A plain struct so that recording never allocates; which fields matter depends
/// on <see cref="Kind"/>. Array values of property commands live in the owning list's array storage
/// at <see cref="ArrayStart"/> (see <see cref="CommandList.ArrayValues"/>).
/// </summary>
public struct RenderCommand
{
    public RenderCommandKind Kind;

    /// <summary>Target of SetRenderTarget and Blit (destination), or source of Blit.</summary>
    public RenderTargetId Target;
    public RenderTargetId Source;

    public bool ClearColor;
    public bool ClearDepth;
    public Color Color;
    public Rect Viewport;

    public Matrix4x4 Matrix;
    public Matrix4x4 Projection;

    public Mesh? Mesh;
    public MeshRenderer? Renderer;
    public int SubMesh;
    public Material? Material;
    public int Pass;
    public MeshTopology Topology;
    public int VertexCount;

    /// <summary>A depth, stencil or blend override for draws (mask Nothing when none).</summary>
    public RenderStateBlock StateOverride;

    public int PropertyId;
    public PropertyKind PropertyKind;
    public Vector4 Vector;
    public int Int;
    public Texture? Texture;
    public int ArrayStart;
    public int ArrayLength;

    /// <summary>The instances of a DrawRendererInstanced in the owning list's instance storage (see <see cref="CommandList.InstanceRenderers"/>).</summary>
    public int InstanceStart;
    public int InstanceCount;

    public TemporaryTargetDescriptor Descriptor;

    public readonly override string ToString() => Kind switch
    {
        RenderCommandKind.DrawRenderer => $"DrawRenderer {Renderer?.Name} sub-mesh {SubMesh} with {Material?.Name} pass {Pass}",
        RenderCommandKind.DrawRendererInstanced => $"DrawRendererInstanced {InstanceCount} × {Mesh?.Name} sub-mesh {SubMesh} with {Material?.Name} pass {Pass}",
        RenderCommandKind.DrawMesh => $"DrawMesh {Mesh?.Name} sub-mesh {SubMesh} with {Material?.Name} pass {Pass}",
        RenderCommandKind.DrawProcedural => $"DrawProcedural {VertexCount} vertices with {Material?.Name} pass {Pass}",
        RenderCommandKind.Blit => $"Blit {Source} to {Target} with {Material?.Name} pass {Pass}",
        RenderCommandKind.SetRenderTarget => $"SetRenderTarget {Target}",
        RenderCommandKind.GetTemporaryTarget or RenderCommandKind.ReleaseTemporaryTarget or RenderCommandKind.SetGlobalProperty
            or RenderCommandKind.SetGlobalTexture or RenderCommandKind.SetMaterialProperty => $"{Kind} {Shader.PropertyName(PropertyId)}",
        _ => Kind.ToString(),
    };
}
