using System.Numerics;
using System.Runtime.InteropServices;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// After the transparents: drops polygons outside the view (when culling is on), orders the rest by
/// their last update, packs them 128 at a time into the batch material's arrays and composites each
/// batch over the camera's colour target in one full-screen blit.
/// </summary>
public sealed class DrawRectanglePass : RenderPass
{
    /// <summary>Corner slots per polygon.</summary>
    public const int MAX_POLYGON_VERTICES = 16;

    /// <summary>Polygons per batch (per blit).</summary>
    public const int MAX_BATCH_SIZE = 128;

    private static readonly Dictionary<object, PolygonData> s_Polygons = new();
    private static long s_NextSortOrder;

    private static readonly int BatchVerticesId = Shader.PropertyToID("_BatchVertices");
    private static readonly int BatchColorsId = Shader.PropertyToID("_BatchColors");
    private static readonly int BatchParamsId = Shader.PropertyToID("_BatchParams");
    private static readonly int BatchViewportRectsId = Shader.PropertyToID("_BatchViewportRects");
    private static readonly int BatchSizeId = Shader.PropertyToID("_BatchSize");
    private static readonly int OutlineWidthId = Shader.PropertyToID("_OutlineWidth");
    private static readonly int AspectRatioId = Shader.PropertyToID("_AspectRatio");
    private static readonly int BatchCoverageId = Shader.PropertyToID("_BatchCoverage");

    // The batch shader's passes: the composite of a batch's coverage over the target; the coverage; the
    // coverage with pieces worked out from every corner, which costs every pixel, so only batches that have such pieces take it;
    // the plain fill's coverage, its colour and nothing else.
    private const int CompositePass = 0;
    private const int CoveragePass = 1;
    private const int ExactCoveragePass = 2;
    private const int PlainCoveragePass = 3;

    // The largest share of the view whose coverage is cleared through a scissor rather than whole.
    private const float ScissoredClearLimit = 0.5f;

    private static readonly Vector4 UnusedSlot = new(0f, 0f, 0f, -1f);
    private static readonly Comparison<PolygonData> BySort = (a, b) => a.sort.CompareTo(b.sort);

    private readonly Material? m_BaseMaterial;
    internal readonly Material? m_SharedMaterial;
    private readonly List<PolygonData> m_VisiblePolygons = new();
    private readonly Vector4[] m_BatchVertices = new Vector4[MAX_BATCH_SIZE * MAX_POLYGON_VERTICES];
    private readonly Vector4[] m_BatchColors = new Vector4[MAX_BATCH_SIZE];
    private readonly Vector4[] m_BatchParams = new Vector4[MAX_BATCH_SIZE];
    private readonly Plane[] m_FrustumPlanes = new Plane[6];
    private readonly PolygonCoverage m_Coverage = new();
    private readonly Dictionary<Camera, List<CoverageBatchMesh>> m_CoverageMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<float> m_CoverageInputs = new();
    private readonly List<Camera> m_GoneCameras = new();
    private bool m_FrustumCullingEnabled = true;

    /// <summary>A pass drawing with its own copy of <paramref name="baseMaterial"/> (none when it is null).</summary>
    public DrawRectanglePass(Material? baseMaterial)
    {
        RenderPassEvent = RenderPassEvent.AfterRenderingTransparents;
        m_BaseMaterial = baseMaterial;
        if (baseMaterial is not null)
        {
            m_SharedMaterial = new Material(baseMaterial);
        }
    }

    /// <summary>Polygons stored now, by key.</summary>
    internal static IReadOnlyDictionary<object, PolygonData> Polygons => s_Polygons;

    internal bool FrustumCullingEnabled => m_FrustumCullingEnabled;

    /// <summary>The configured material the pass copied.</summary>
    internal Material? BaseMaterial => m_BaseMaterial;

    /// <summary>Turns the corner-box visibility test on or off.</summary>
    public void SetFrustumCullingEnabled(bool enabled) => m_FrustumCullingEnabled = enabled;

    /// <summary>Adds or updates the key's polygon and gives it the next order number.</summary>
    public static void AddPolygon(object key, Vector3[] worldCorners, Color color, bool isOutline, bool isSolid)
    {
        if (!s_Polygons.TryGetValue(key, out var polygon))
        {
            polygon = new PolygonData(key, worldCorners, color, isOutline, isSolid, 0);
            s_Polygons[key] = polygon;
        }

        polygon.worldCorners = worldCorners;
        polygon.color = color;
        polygon.isOutline = isOutline;
        polygon.isSolid = isSolid;
        polygon.sort = ++s_NextSortOrder;
    }

    /// <summary>Removes the key's polygon; an unknown key does nothing.</summary>
    public static void RemovePolygon(object key) => s_Polygons.Remove(key);

    /// <summary>Removes every polygon; the order counter keeps counting.</summary>
    public static void ClearAllPolygons() => s_Polygons.Clear();

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        if (!EngineObject.Alive(m_SharedMaterial) || s_Polygons.Count == 0)
        {
            return;
        }

        var cmd = CommandListPool.Get("Draw Polygons Batched");
        try
        {
            Record(cmd, renderingData.Camera, renderingData.CameraColorTarget);
            context.ExecuteCommandList(cmd);
        }
        finally
        {
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>"_OutlineWidth" for a camera: max(zoom, 0.5) × 0.005, the zoom being orthographic size ÷ 10 or field of view ÷ 60.</summary>
    public static float OutlineWidth(Camera camera)
    {
        var zoom = camera.Orthographic ? camera.OrthographicSize / 10f : camera.FieldOfView / 60f;
        return MathF.Max(zoom, 0.5f) * 0.005f;
    }

    // Each batch draws its polygons' coverage into a target of the camera's size (premultiplied colour
    // and what is left of the scene behind, in half floats, so 128 translucent layers keep their
    // precision), then composites it over the camera's target by blending: the target is never copied.
    private void Record(CommandList cmd, Camera camera, RenderTargetId source)
    {
        var width = camera.PixelWidth;
        var height = camera.PixelHeight;
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var outlineWidth = OutlineWidth(camera);
        var aspectRatio = (float)width / height;
        var viewProjection = camera.ViewProjectionMatrix;
        ForgetGoneCameras();
        CollectVisible(viewProjection);
        m_Coverage.Forget(s_Polygons);
        var visible = CollectionsMarshal.AsSpan(m_VisiblePolygons);
        if (visible.IsEmpty)
        {
            return;
        }

        var coverage = RenderTargetId.Temporary(BatchCoverageId);
        cmd.GetTemporaryRT(BatchCoverageId, width, height, 24, FilterMode.Point, RenderTextureFormat.ARGBHalf);
        cmd.SetGlobalTexture(BatchCoverageId, coverage);
        for (var start = 0; start < visible.Length; start += MAX_BATCH_SIZE)
        {
            var batch = visible.Slice(start, Math.Min(MAX_BATCH_SIZE, visible.Length - start));
            var viewportRects = Pack(batch, viewProjection, out var drawnLow, out var drawnHigh);
            var material = m_SharedMaterial!;
            cmd.SetMaterialVectorArray(material, BatchVerticesId, m_BatchVertices);
            cmd.SetMaterialVectorArray(material, BatchColorsId, m_BatchColors);
            cmd.SetMaterialVectorArray(material, BatchParamsId, m_BatchParams);
            cmd.SetMaterialVectorArray(material, BatchViewportRectsId, viewportRects);
            cmd.SetMaterialInt(material, BatchSizeId, batch.Length);
            cmd.SetMaterialFloat(material, OutlineWidthId, outlineWidth);
            cmd.SetMaterialFloat(material, AspectRatioId, aspectRatio);
            // Pixels outside every drawn polygon's box and its border's reach take nothing from the
            // batch, so its coverage and composite skip them, and so does its clear while the box is
            // small: on llvmpipe a clear limited by a scissor costs more than clearing the whole target
            // once the part is most of it.
            var drawn = ScissorRect(drawnLow, drawnHigh, width, height, outlineWidth);
            var clearsPart = drawn.Width * drawn.Height <= width * height * ScissoredClearLimit;
            cmd.SetRenderTarget(coverage);
            if (clearsPart)
            {
                cmd.EnableScissorRect(drawn);
            }

            cmd.ClearRenderTarget(true, true, new Color(0f, 0f, 0f, 0f));
            cmd.EnableScissorRect(drawn);
            var mesh = CoverageMesh(camera, start / MAX_BATCH_SIZE, batch, outlineWidth, 1f / height, aspectRatio);
            for (var layer = 0; layer < mesh.PlainSubMeshes.Count; layer++)
            {
                var pass = mesh.PlainSubMeshes[layer] ? PlainCoveragePass : mesh.HasExactPieces ? ExactCoveragePass : CoveragePass;
                cmd.DrawMesh(mesh.Mesh, Matrix4x4.Identity, material, layer, pass);
            }

            cmd.Blit(source, source, material, CompositePass);
            cmd.DisableScissorRect();
        }

        cmd.ReleaseTemporaryRT(BatchCoverageId);
    }

    private void CollectVisible(Matrix4x4 viewProjection)
    {
        m_VisiblePolygons.Clear();
        if (m_FrustumCullingEnabled)
        {
            Camera.CalculateFrustumPlanes(viewProjection, m_FrustumPlanes);
        }

        foreach (var polygon in s_Polygons.Values)
        {
            if (IsDrawable(polygon) && (!m_FrustumCullingEnabled || IsVisible(polygon, m_FrustumPlanes)))
            {
                m_VisiblePolygons.Add(polygon);
            }
        }

        m_VisiblePolygons.Sort(BySort);
    }

    // Callers may change their arrays in place at any time, so this is checked every frame: a polygon
    // without corners, with more corners than it has slots, or with a non-finite corner or colour is
    // left out of this frame and drawn again once it is valid.
    private static bool IsDrawable(PolygonData polygon)
    {
        var corners = polygon.worldCorners;
        if (corners is null || corners.Length > MAX_POLYGON_VERTICES || !IsFinite(polygon.color.ToVector4()))
        {
            return false;
        }

        foreach (var c in corners)
        {
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsVisible(PolygonData polygon, ReadOnlySpan<Plane> planes)
    {
        var corners = polygon.worldCorners;
        if (corners is null || corners.Length == 0)
        {
            return false;
        }

        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < corners.Length; i++)
        {
            min = Vector3.Min(min, corners[i]);
            max = Vector3.Max(max, corners[i]);
        }

        return Camera.TestPlanesAabb(planes, Bounds.FromMinMax(min, max));
    }

    // Fills the fixed arrays for one batch and returns its viewport boxes, the one array a batch makes.
    // Also gives the box, in viewport units, around the corners in front of the polygons that draw anything.
    private Vector4[] Pack(ReadOnlySpan<PolygonData> batch, Matrix4x4 viewProjection, out Vector2 drawnLow, out Vector2 drawnHigh)
    {
        var viewportRects = new Vector4[MAX_BATCH_SIZE];
        drawnLow = new Vector2(float.MaxValue, float.MaxValue);
        drawnHigh = new Vector2(-float.MaxValue, -float.MaxValue);
        for (var i = 0; i < batch.Length; i++)
        {
            var polygon = batch[i];
            var corners = polygon.worldCorners!;
            var count = corners.Length;
            var low = new Vector2(float.MaxValue, float.MaxValue);
            var high = new Vector2(-float.MaxValue, -float.MaxValue);
            var anyInFront = false;
            var slots = m_BatchVertices.AsSpan(i * MAX_POLYGON_VERTICES, MAX_POLYGON_VERTICES);
            for (var j = 0; j < count; j++)
            {
                var c = Vector4.Transform(new Vector4(corners[j], 1f), viewProjection);
                if (c.W > 0.0001f)
                {
                    var uv = new Vector2((c.X / c.W + 1f) / 2f, (c.Y / c.W + 1f) / 2f);
                    slots[j] = new Vector4(uv, 0f, 1f);
                    low = Vector2.Min(low, uv);
                    high = Vector2.Max(high, uv);
                    anyInFront = true;
                }
                else
                {
                    slots[j] = UnusedSlot;
                }
            }

            slots[count..].Fill(UnusedSlot);
            viewportRects[i] = anyInFront ? new Vector4(low, high.X, high.Y) : Vector4.Zero;
            if (anyInFront && (polygon.isOutline || polygon.isSolid))
            {
                drawnLow = Vector2.Min(drawnLow, low);
                drawnHigh = Vector2.Max(drawnHigh, high);
            }

            m_BatchColors[i] = polygon.color.ToVector4();
            m_BatchParams[i] = new Vector4(count, polygon.isOutline ? 1f : 0f, polygon.isSolid ? 1f : 0f, 0f);
        }

        return viewportRects;
    }

    // The camera's pixels within half a border's width and two pixels of the box, as far as the strips
    // reach past the outline (in units of the view's height, so as many pixels either way). Empty when
    // nothing of the batch is drawn.
    private static Rect ScissorRect(Vector2 low, Vector2 high, int width, int height, float outlineWidth)
    {
        if (low.X > high.X || low.Y > high.Y)
        {
            return new Rect(0f, 0f, 0f, 0f);
        }

        var margin = outlineWidth * 0.5f * height + 2f;
        var x0 = MathF.Floor(Math.Clamp(low.X * width - margin, 0f, width));
        var y0 = MathF.Floor(Math.Clamp(low.Y * height - margin, 0f, height));
        var x1 = MathF.Ceiling(Math.Clamp(high.X * width + margin, 0f, width));
        var y1 = MathF.Ceiling(Math.Clamp(high.Y * height + margin, 0f, height));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The coverage meshes the pass made, one per camera and batch index; destroyed with the pass or their camera.</summary>
    internal IReadOnlyList<Mesh> CoverageMeshes => m_CoverageMeshes.Values.SelectMany(meshes => meshes).Select(m => m.Mesh).ToList();

    /// <summary>How many times the pass cut polygons into fill triangles.</summary>
    internal int Triangulations => m_Coverage.Triangulations;

    // Each camera and batch index keeps its own mesh, as every draw of the list reads its batch's
    // geometry when it runs, and cameras with other views would otherwise rewrite it every frame. The
    // geometry is built again only when what it depends on changed.
    private CoverageBatchMesh CoverageMesh(Camera camera, int batchIndex, ReadOnlySpan<PolygonData> batch, float outlineWidth, float pixel, float aspectRatio)
    {
        if (!m_CoverageMeshes.TryGetValue(camera, out var meshes))
        {
            meshes = new List<CoverageBatchMesh>();
            m_CoverageMeshes.Add(camera, meshes);
        }

        if (batchIndex == meshes.Count)
        {
            meshes.Add(new CoverageBatchMesh());
        }

        var mesh = meshes[batchIndex];
        CoverageBatchMesh.Collect(m_CoverageInputs, batch, m_BatchVertices, outlineWidth, pixel, aspectRatio);
        if (mesh.IsBuiltFrom(m_CoverageInputs))
        {
            return mesh;
        }

        m_Coverage.Begin();
        for (var i = 0; i < batch.Length; i++)
        {
            var slots = m_BatchVertices.AsSpan(i * MAX_POLYGON_VERTICES, MAX_POLYGON_VERTICES);
            m_Coverage.Add(i, batch[i], slots, batch[i].worldCorners!.Length, outlineWidth, pixel, aspectRatio);
        }

        m_Coverage.WriteTo(mesh);
        mesh.Built(m_CoverageInputs, m_Coverage.HasExactPieces, m_Coverage.PlainSubMeshes);
        return mesh;
    }

    // Lets go of the meshes of cameras destroyed since the last frame, and so of the cameras: a torn-down
    // scene must not stay referenced until another camera comes. A frame has a camera or two to look at.
    private void ForgetGoneCameras()
    {
        foreach (var (camera, meshes) in m_CoverageMeshes)
        {
            if (!camera.IsAlive)
            {
                Destroy(meshes);
                m_GoneCameras.Add(camera);
            }
        }

        foreach (var camera in m_GoneCameras)
        {
            m_CoverageMeshes.Remove(camera);
        }

        m_GoneCameras.Clear();
    }

    private static void Destroy(List<CoverageBatchMesh> meshes)
    {
        foreach (var mesh in meshes)
        {
            if (EngineObject.Alive(mesh.Mesh))
            {
                EngineObject.DestroyImmediate(mesh.Mesh);
            }
        }
    }

    /// <summary>Destroys the pass's shared material and its coverage meshes.</summary>
    internal void Release()
    {
        if (EngineObject.Alive(m_SharedMaterial))
        {
            EngineObject.DestroyImmediate(m_SharedMaterial);
        }

        foreach (var meshes in m_CoverageMeshes.Values)
        {
            Destroy(meshes);
        }

        m_CoverageMeshes.Clear();
    }

    private static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);
}
