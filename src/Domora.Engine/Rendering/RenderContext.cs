using System.Runtime.InteropServices;

namespace Domora.Engine.Rendering;

/// <summary>
/// What a pass draws through: it hands command lists to the backend in order, and draws the culled
/// renderers that pass a filter with given drawing settings and an optional state override.
/// </summary>
public sealed class RenderContext(IRenderBackend backend)
{
    private readonly List<DrawItem> _items = new();
    private DrawOrderKey[] _keys = new DrawOrderKey[64];
    private readonly CommandList _draws = new("DrawRenderers");
    private readonly DrawBatches _batches = new();

    public IRenderBackend Backend { get; } = backend;

    /// <summary>Largest texture size the backend's driver holds; <see cref="GraphicsLimits.GuaranteedMaxTextureSize"/> when it does not say.</summary>
    public int MaxTextureSize => Backend is IGraphicsLimits limits ? limits.MaxTextureSize : GraphicsLimits.GuaranteedMaxTextureSize;

    /// <summary>
    /// Whether renderers that share a mesh, sub-mesh, material and pass are drawn as one instanced
    /// draw (on by default); off draws each on its own. The pixels are the same either way.
    /// </summary>
    public bool EnableInstancing { get; set; } = true;

    /// <summary>Runs the list's commands now, after everything submitted before it.</summary>
    public void ExecuteCommandList(CommandList list) => Backend.Execute(list);

    /// <summary>Draws the culled renderers that pass <paramref name="filtering"/>, selected and sorted by <paramref name="drawing"/>.</summary>
    public void DrawRenderers(CullingResults cull, in DrawingSettings drawing, in FilteringSettings filtering) =>
        DrawRenderers(cull, drawing, filtering, default);

    /// <summary>
    /// Draws the culled renderers that pass <paramref name="filtering"/>, selected and sorted by
    /// <paramref name="drawing"/>, with the parts of <paramref name="stateBlock"/> that its mask names
    /// replacing each pass's depth, stencil or blend state.
    /// </summary>
    public void DrawRenderers(CullingResults cull, in DrawingSettings drawing, in FilteringSettings filtering, in RenderStateBlock stateBlock)
    {
        Collect(cull, drawing, filtering);
        if (_items.Count == 0)
        {
            return;
        }

        Sort(drawing.Sorting);
        _draws.Clear();
        if (EnableInstancing && drawing.Sorting == SortingCriteria.CommonOpaque)
        {
            _batches.GatherOpaque(_items);
        }

        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length;)
        {
            var run = EnableInstancing ? DrawBatches.RunLength(items, i) : 1;
            ref readonly var item = ref items[i];
            if (run == 1)
            {
                _draws.DrawRenderer(item.Renderer, item.Mesh, item.Material, item.SubMesh, item.Pass, stateBlock);
            }
            else
            {
                _draws.DrawRendererInstanced(items.Slice(i, run), stateBlock);
            }

            i += run;
        }

        Backend.Execute(_draws);
        _draws.Clear();

        // The items hold their renderers: keep none past the draw, so an unloaded scene can be collected.
        _items.Clear();
    }

    private void Collect(CullingResults cull, in DrawingSettings drawing, in FilteringSettings filtering)
    {
        _items.Clear();
        var visible = cull.VisibleRenderers;
        for (var r = 0; r < visible.Count; r++)
        {
            if (!filtering.AdmitsLayers(cull.LayerOf(r), cull.RenderingLayersOf(r)))
            {
                continue;
            }

            var renderer = visible[r];
            var mesh = cull.MeshOf(r);
            var materials = renderer.SharedMaterials;
            var count = Math.Min(materials.Length, mesh.SubMeshCount);
            var depth = cull.DepthOf(r);
            for (var s = 0; s < count; s++)
            {
                var own = materials[s];
                if (own is null || !own.IsAlive || !filtering.RenderQueueRange.Contains(own.RenderQueue))
                {
                    continue;
                }

                var pass = own.Shader.FindPassByLightMode(drawing.LightMode);
                if (pass < 0)
                {
                    continue;
                }

                var material = drawing.OverrideMaterial ?? own;
                _items.Add(new DrawItem
                {
                    Renderer = renderer,
                    Mesh = mesh,
                    SubMesh = s,
                    Material = material,
                    Pass = drawing.OverrideMaterial is null ? pass : drawing.OverrideMaterialPassIndex,
                    Queue = own.RenderQueue,
                    Depth = depth,
                    Sequence = renderer.Sequence,
                });
            }
        }
    }

    private void Sort(SortingCriteria sorting)
    {
        var items = CollectionsMarshal.AsSpan(_items);
        if (_keys.Length < items.Length)
        {
            _keys = new DrawOrderKey[Math.Max(items.Length, _keys.Length * 2)];
        }

        var keys = _keys.AsSpan(0, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            keys[i] = sorting switch
            {
                SortingCriteria.CommonOpaque => DrawOrderKey.ByDepth(items[i], farthestFirst: false),
                SortingCriteria.CommonTransparent => DrawOrderKey.ByDepth(items[i], farthestFirst: true),
                _ => DrawOrderKey.InOrder(items[i]),
            };
        }

        keys.Sort(items);
    }
}
