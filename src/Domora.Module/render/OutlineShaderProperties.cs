using Domora.Engine.Rendering;

/// <summary>The property ids the outline shader reads, looked up once so that drawing never formats names.</summary>
internal static class OutlineShaderProperties
{
    public const int MaxPolygonVertices = 8;

    public static readonly int OutlineColor = Shader.PropertyToID("_OutlineColor");
    public static readonly int HighlightColor = Shader.PropertyToID("_HighlightColor");
    public static readonly int OutlineWidth = Shader.PropertyToID("_OutlineWidth");
    public static readonly int MaskTex = Shader.PropertyToID("_MaskTex");
    public static readonly int Scale = Shader.PropertyToID("_Scale");
    public static readonly int LineSegmentColor = Shader.PropertyToID("_LineSegmentColor");
    public static readonly int LineSegmentWidth = Shader.PropertyToID("_LineSegmentWidth");
    public static readonly int LineStart = Shader.PropertyToID("_LineStart");
    public static readonly int LineEnd = Shader.PropertyToID("_LineEnd");
    public static readonly int RectangleColor = Shader.PropertyToID("_RectangleColor");
    public static readonly int RectangleVertices = Shader.PropertyToID("_RectangleVertices");
    public static readonly int VertexCount = Shader.PropertyToID("_VertexCount");

    /// <summary>"_RectangleVertices[k]" for k = 0 to 7: each vertex also as a single vector.</summary>
    public static readonly int[] RectangleVertex = Enumerable.Range(0, MaxPolygonVertices)
        .Select(k => Shader.PropertyToID($"_RectangleVertices[{k}]"))
        .ToArray();

    private static readonly List<int> MaskIds = new();

    /// <summary>The id of "_OutlineMaskTexture_{index}", the mask of the entry at that list index.</summary>
    public static int MaskTexture(int index)
    {
        while (MaskIds.Count <= index)
        {
            MaskIds.Add(Shader.PropertyToID($"_OutlineMaskTexture_{MaskIds.Count}"));
        }

        return MaskIds[index];
    }
}
