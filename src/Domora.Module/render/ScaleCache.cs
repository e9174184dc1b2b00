/// <summary>The arguments and result of the last resolution scale computed.</summary>
public struct ScaleCache
{
    public int width;
    public int height;
    public float dpi;
    public ScaleStrategy strategy;
    public ReferenceResolution reference;
    public float cachedScale;
    public bool isValid;
}
