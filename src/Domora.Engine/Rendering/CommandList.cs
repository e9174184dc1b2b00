using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>
/// A named list of rendering commands that passes record and a backend executes. Take lists from
/// <see cref="CommandListPool"/> and give them back after submitting; their storage is reused, so
/// recording into a pooled list does not allocate once it has grown.
/// </summary>
public sealed class CommandList
{
    private RenderCommand[] _commands = new RenderCommand[16];
    private Vector4[] _arrays = new Vector4[64];
    private int _arrayCount;
    private MeshRenderer[] _instanceRenderers = new MeshRenderer[16];
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[16];
    private int _instanceCount;

    public CommandList(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Count { get; private set; }

    /// <summary>The recorded commands in order.</summary>
    public ReadOnlySpan<RenderCommand> Commands => _commands.AsSpan(0, Count);

    /// <summary>The array values of a property command.</summary>
    public ReadOnlySpan<Vector4> ArrayValues(in RenderCommand command) => _arrays.AsSpan(command.ArrayStart, command.ArrayLength);

    /// <summary>The renderers of a DrawRendererInstanced command, in draw order.</summary>
    public ReadOnlySpan<MeshRenderer> InstanceRenderers(in RenderCommand command) => _instanceRenderers.AsSpan(command.InstanceStart, command.InstanceCount);

    /// <summary>The local-to-world matrices of a DrawRendererInstanced command's renderers, as they were when it was recorded.</summary>
    public ReadOnlySpan<Matrix4x4> InstanceMatrices(in RenderCommand command) => _instanceMatrices.AsSpan(command.InstanceStart, command.InstanceCount);

    /// <summary>Forgets every command (keeps the storage).</summary>
    public void Clear()
    {
        Array.Clear(_commands, 0, Count);
        Array.Clear(_instanceRenderers, 0, _instanceCount);
        Count = 0;
        _arrayCount = 0;
        _instanceCount = 0;
    }

    /// <summary>Draws into <paramref name="target"/> from now on; the viewport becomes the whole target (the camera's pixel rectangle for the camera target).</summary>
    public void SetRenderTarget(RenderTargetId target)
    {
        ref var c = ref Add(RenderCommandKind.SetRenderTarget);
        c.Target = target;
    }

    /// <summary>Clears the current target's colour and/or depth; clearing depth clears stencil too.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color)
    {
        ref var c = ref Add(RenderCommandKind.ClearRenderTarget);
        c.ClearDepth = clearDepth;
        c.ClearColor = clearColor;
        c.Color = color;
    }

    /// <summary>Draws into this rectangle of the current target (pixels from the lower-left).</summary>
    public void SetViewport(Rect pixels)
    {
        ref var c = ref Add(RenderCommandKind.SetViewport);
        c.Viewport = pixels;
    }

    /// <summary>
    /// Limits the draws, blits and clears that follow to <paramref name="pixels"/>, measured from the
    /// lower-left of the viewport, until <see cref="DisableScissorRect"/> or the next camera; a change
    /// of target or viewport keeps the rectangle relative to the new viewport.
    /// </summary>
    public void EnableScissorRect(Rect pixels)
    {
        ref var c = ref Add(RenderCommandKind.EnableScissorRect);
        c.Viewport = pixels;
    }

    /// <summary>Lets the draws, blits and clears that follow reach the whole viewport again.</summary>
    public void DisableScissorRect() => Add(RenderCommandKind.DisableScissorRect);

    /// <summary>Sets the view (world-to-camera) and projection matrices that following draws use.</summary>
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection)
    {
        ref var c = ref Add(RenderCommandKind.SetViewProjection);
        c.Matrix = view;
        c.Projection = projection;
    }

    /// <summary>Draws one sub-mesh of a mesh at <paramref name="matrix"/> (object to world) with a material pass.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMeshIndex = 0, int shaderPass = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ref var c = ref Add(RenderCommandKind.DrawMesh);
        c.Mesh = mesh;
        c.Matrix = matrix;
        c.Material = material;
        c.SubMesh = subMeshIndex;
        c.Pass = shaderPass;
    }

    /// <summary>Draws sub-mesh <paramref name="subMeshIndex"/> of a renderer at its current transform with a material pass.</summary>
    public void DrawRenderer(MeshRenderer renderer, Material material, int subMeshIndex = 0, int shaderPass = 0) =>
        DrawRenderer(renderer, renderer.Mesh, material, subMeshIndex, shaderPass, default);

    /// <summary>Draws a number of vertices without vertex data; the shader places them (gl_VertexID).</summary>
    public void DrawProcedural(Matrix4x4 matrix, Material material, int shaderPass, MeshTopology topology, int vertexCount)
    {
        ArgumentNullException.ThrowIfNull(material);
        ref var c = ref Add(RenderCommandKind.DrawProcedural);
        c.Matrix = matrix;
        c.Material = material;
        c.Pass = shaderPass;
        c.Topology = topology;
        c.VertexCount = vertexCount;
    }

    /// <summary>Draws the full-screen triangle (three procedural vertices) with a material pass.</summary>
    public void DrawFullScreenTriangle(Material material, int shaderPass) =>
        DrawProcedural(Matrix4x4.Identity, material, shaderPass, MeshTopology.Triangles, 3);

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="destination"/> through a material pass, the
    /// source bound as "_MainTex"; without a material it is a plain copy. Source and destination may be
    /// the same target.
    /// </summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int shaderPass = 0)
    {
        ref var c = ref Add(RenderCommandKind.Blit);
        c.Source = source;
        c.Target = destination;
        c.Material = material;
        c.Pass = shaderPass;
    }

    /// <summary>Allocates a temporary render texture under a property id (also bound as that global texture).</summary>
    public void GetTemporaryRT(int propertyId, int width, int height, int depthBits = 0, FilterMode filter = FilterMode.Bilinear, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"temporary {Shader.PropertyName(propertyId)} needs a positive size, got {width}x{height}");
        }

        ref var c = ref Add(RenderCommandKind.GetTemporaryTarget);
        c.PropertyId = propertyId;
        c.Descriptor = new TemporaryTargetDescriptor(width, height, depthBits, filter, format);
    }

    public void ReleaseTemporaryRT(int propertyId)
    {
        ref var c = ref Add(RenderCommandKind.ReleaseTemporaryTarget);
        c.PropertyId = propertyId;
    }

    public void SetGlobalTexture(int propertyId, RenderTargetId texture)
    {
        ref var c = ref Add(RenderCommandKind.SetGlobalTexture);
        c.PropertyId = propertyId;
        c.Source = texture;
    }

    public void SetGlobalTexture(string name, RenderTargetId texture) => SetGlobalTexture(Shader.PropertyToID(name), texture);

    public void SetGlobalVector(int propertyId, Vector4 value) => AddValue(RenderCommandKind.SetGlobalProperty, null, propertyId, PropertyKind.Vector, value, 0);

    public void SetGlobalColor(int propertyId, Color value) => AddValue(RenderCommandKind.SetGlobalProperty, null, propertyId, PropertyKind.Color, value.ToVector4(), 0);

    /// <summary>Sets a material's float when the list executes, so draws recorded before and after see different values.</summary>
    public void SetMaterialFloat(Material material, int propertyId, float value) => AddValue(RenderCommandKind.SetMaterialProperty, material, propertyId, PropertyKind.Float, new Vector4(value, 0f, 0f, 0f), 0);

    public void SetMaterialInt(Material material, int propertyId, int value) => AddValue(RenderCommandKind.SetMaterialProperty, material, propertyId, PropertyKind.Int, new Vector4(value, 0f, 0f, 0f), value);

    public void SetMaterialVector(Material material, int propertyId, Vector4 value) => AddValue(RenderCommandKind.SetMaterialProperty, material, propertyId, PropertyKind.Vector, value, 0);

    public void SetMaterialColor(Material material, int propertyId, Color value) => AddValue(RenderCommandKind.SetMaterialProperty, material, propertyId, PropertyKind.Color, value.ToVector4(), 0);

    /// <summary>Sets a material's vector array when the list executes; the values are copied now.</summary>
    public void SetMaterialVectorArray(Material material, int propertyId, ReadOnlySpan<Vector4> values) => AddArray(RenderCommandKind.SetMaterialProperty, material, propertyId, values);

    public void SetMaterialTexture(Material material, int propertyId, Texture? texture)
    {
        ref var c = ref Add(RenderCommandKind.SetMaterialProperty);
        c.Material = material;
        c.PropertyId = propertyId;
        c.PropertyKind = PropertyKind.Texture;
        c.Texture = texture;
    }

    /// <summary>
    /// Applies a property command: a material property to the command's material (which must still
    /// exist), a global property to <paramref name="globals"/>, the backend's global table.
    /// </summary>
    public void ApplyProperty(in RenderCommand command, PropertyTable globals)
    {
        var table = globals;
        if (command.Kind == RenderCommandKind.SetMaterialProperty)
        {
            command.Material!.EnsureAlive();
            table = command.Material.Properties;
        }

        switch (command.PropertyKind)
        {
            case PropertyKind.Float:
                table.SetFloat(command.PropertyId, command.Vector.X);
                break;
            case PropertyKind.Int:
                table.SetInt(command.PropertyId, command.Int);
                break;
            case PropertyKind.Color:
                table.SetColor(command.PropertyId, Color.FromVector4(command.Vector));
                break;
            case PropertyKind.Vector:
                table.SetVector(command.PropertyId, command.Vector);
                break;
            case PropertyKind.VectorArray:
                table.SetVectorArray(command.PropertyId, ArrayValues(command));
                break;
            case PropertyKind.Texture:
                table.SetTexture(command.PropertyId, command.Texture);
                break;
        }
    }

    internal void DrawRenderer(MeshRenderer renderer, Mesh? mesh, Material material, int subMeshIndex, int shaderPass, RenderStateBlock stateOverride)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        ref var c = ref Add(RenderCommandKind.DrawRenderer);
        c.Renderer = renderer;
        c.Mesh = mesh;
        c.Matrix = renderer.Transform.LocalToWorldMatrix;
        c.Material = material;
        c.SubMesh = subMeshIndex;
        c.Pass = shaderPass;
        c.StateOverride = stateOverride;
    }

    // Renderers that share the mesh, sub-mesh, material and pass of the first, drawn as one instanced draw.
    internal void DrawRendererInstanced(ReadOnlySpan<DrawItem> items, RenderStateBlock stateOverride)
    {
        var first = items[0];
        if (_instanceCount + items.Length > _instanceRenderers.Length)
        {
            var size = Math.Max(_instanceRenderers.Length * 2, _instanceCount + items.Length);
            Array.Resize(ref _instanceRenderers, size);
            Array.Resize(ref _instanceMatrices, size);
        }

        for (var i = 0; i < items.Length; i++)
        {
            _instanceRenderers[_instanceCount + i] = items[i].Renderer;
            _instanceMatrices[_instanceCount + i] = items[i].Renderer.Transform.LocalToWorldMatrix;
        }

        ref var c = ref Add(RenderCommandKind.DrawRendererInstanced);
        c.Renderer = first.Renderer;
        c.Mesh = first.Mesh;
        c.Material = first.Material;
        c.SubMesh = first.SubMesh;
        c.Pass = first.Pass;
        c.StateOverride = stateOverride;
        c.InstanceStart = _instanceCount;
        c.InstanceCount = items.Length;
        _instanceCount += items.Length;
    }

    private void AddValue(RenderCommandKind kind, Material? material, int propertyId, PropertyKind propertyKind, Vector4 value, int intValue)
    {
        ref var c = ref Add(kind);
        c.Material = material;
        c.PropertyId = propertyId;
        c.PropertyKind = propertyKind;
        c.Vector = value;
        c.Int = intValue;
    }

    private void AddArray(RenderCommandKind kind, Material? material, int propertyId, ReadOnlySpan<Vector4> values)
    {
        if (_arrayCount + values.Length > _arrays.Length)
        {
            Array.Resize(ref _arrays, Math.Max(_arrays.Length * 2, _arrayCount + values.Length));
        }

        values.CopyTo(_arrays.AsSpan(_arrayCount));
        ref var c = ref Add(kind);
        c.Material = material;
        c.PropertyId = propertyId;
        c.PropertyKind = PropertyKind.VectorArray;
        c.ArrayStart = _arrayCount;
        c.ArrayLength = values.Length;
        _arrayCount += values.Length;
    }

    internal ref RenderCommand Add(RenderCommandKind kind)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        if (kind is RenderCommandKind.DrawMesh or RenderCommandKind.DrawRenderer or RenderCommandKind.DrawProcedural or RenderCommandKind.Blit)
        {
            RenderStatistics.CountDraw();
        }

        return ref c;
    }
}
