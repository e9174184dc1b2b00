using System.Numerics;
using System.Runtime.InteropServices;
using Domora.Engine.Core;
using Domora.Engine.Rendering;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.TextRendering;

/// <summary>
/// Draws the text elements a camera sees, each at its object's transform, farthest first, through
/// one alpha-blended material that samples the glyph atlas and tests depth without writing it. All of
/// them share that material and atlas, so the whole sorted run is one batch: one draw per camera.
/// </summary>
internal sealed class TextElementPass : RenderPass, IDisposable
{
    private static readonly Comparison<VisibleTextElement> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly TextElementMeshes _meshes;
    private readonly Material _material;
    private readonly ActiveTextElements _active = new();
    private IReadOnlyList<TextElement> _elements = [];
    private readonly List<Mesh> _elementMeshes = new();
    private readonly List<VisibleTextElement> _visible = new();
    private readonly Plane[] _planes = new Plane[6];
    private readonly Dictionary<Camera, TextElementBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _unused = new();

    public TextElementPass(TextElementMeshes meshes, Material material)
    {
        _meshes = meshes;
        _material = material;
        RenderPassEvent = RenderPassEvent.AfterRenderingOpaques;
    }

    /// <summary>
    /// Drops the meshes of the last camera drawn and the elements found when the scenes have changed
    /// since (they may be torn down before the next frame), and the batches of cameras that drew no
    /// text this frame.
    /// </summary>
    public void ForgetFrame()
    {
        _elements = [];
        _active.ForgetIfStale();
        _elementMeshes.Clear();
        _visible.Clear();
        foreach (var (camera, batch) in _batches)
        {
            if (!batch.Used)
            {
                batch.Dispose();
                _unused.Add(camera);
            }

            batch.Used = false;
        }

        foreach (var camera in _unused)
        {
            _batches.Remove(camera);
        }

        _unused.Clear();
    }

    public void Dispose()
    {
        _elements = [];
        _active.Forget();
        foreach (var batch in _batches.Values)
        {
            batch.Dispose();
        }

        _batches.Clear();
    }

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var camera = renderingData.Camera;
        _elements = _active.Collect(World.Current, camera.CullingMask);
        if (_elements.Count == 0)
        {
            return;
        }

        RefreshMeshes();
        CollectVisible(camera);
        if (_visible.Count == 0)
        {
            return;
        }

        var visible = CollectionsMarshal.AsSpan(_visible);
        visible.Sort(FarthestFirst);
        if (!_batches.TryGetValue(camera, out var batch))
        {
            batch = new TextElementBatch();
            _batches.Add(camera, batch);
        }

        batch.Used = true;
        var cmd = CommandListPool.Get("Text Elements");
        cmd.DrawMesh(batch.Refresh(visible), Matrix4x4.Identity, _material);

        context.ExecuteCommandList(cmd);
        CommandListPool.Release(cmd);
    }

    // A glyph that one element adds may grow the atlas, which stales the coordinates of the elements
    // built before it in the same round; a second round rebuilds those without adding glyphs.
    private void RefreshMeshes()
    {
        int height;
        do
        {
            height = _meshes.Atlas.Texture.Height;
            _elementMeshes.Clear();
            foreach (var element in _elements)
            {
                _elementMeshes.Add(_meshes.Refresh(element));
            }
        }
        while (_meshes.Atlas.Texture.Height != height);
    }

    private void CollectVisible(Camera camera)
    {
        _visible.Clear();
        Camera.CalculateFrustumPlanes(camera.ViewProjectionMatrix, _planes);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        for (var i = 0; i < _elements.Count; i++)
        {
            var mesh = _elementMeshes[i];
            if (mesh.Indices.Length == 0)
            {
                continue;
            }

            var matrix = _elements[i].Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(matrix);
            if (Camera.TestPlanesAabb(_planes, bounds))
            {
                _visible.Add(new VisibleTextElement(mesh, matrix, Vector3.Dot(bounds.Center - eye, forward)));
            }
        }
    }
}
