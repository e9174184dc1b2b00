using Domora.Engine.Platform;

/// <summary>
/// Scale factors that make widths given in reference pixels look alike on screens of any resolution,
/// orientation and density, and on any camera zoom. Remembers the last resolution scale it computed.
/// </summary>
public static class ResolutionScaleCalculator
{
    public static readonly ReferenceResolution HD = new(1280f, 720f, 96f);
    public static readonly ReferenceResolution FullHD = new(1920f, 1080f, 96f);
    public static readonly ReferenceResolution QHD = new(2560f, 1440f, 120f);
    public static readonly ReferenceResolution UHD4K = new(3840f, 2160f, 144f);

    internal static ScaleCache s_LastCache;

    /// <summary>
    /// The scale of a <paramref name="currentWidth"/> × <paramref name="currentHeight"/> screen against
    /// <paramref name="reference"/>. A DPI of 0 or less stands for the screen's DPI.
    /// </summary>
    public static float CalculateResolutionScale(int currentWidth, int currentHeight, ReferenceResolution reference, ScaleStrategy strategy, float currentDPI)
    {
        if (IsCacheValid(currentWidth, currentHeight, currentDPI, strategy, reference))
        {
            return s_LastCache.cachedScale;
        }

        var dpi = currentDPI > 0f ? currentDPI : Screen.Dpi > 0f ? Screen.Dpi : reference.dpi;
        var scale = CalculateScaleInternal(currentWidth, currentHeight, reference, strategy, dpi);
        UpdateCache(currentWidth, currentHeight, dpi, strategy, reference, scale);
        return scale;
    }

    /// <summary>
    /// How much wider a line must be at <paramref name="currentOrthoSize"/> than at the baseline size
    /// (the middle of the distance range when the baseline is 0 or less).
    /// </summary>
    public static float CalculateCameraScale(float currentOrthoSize, float minDistance, float maxDistance, float baselineOrthoSize)
    {
        if (!(maxDistance > minDistance))
        {
            maxDistance = minDistance + 0.0001f;
        }

        var baseline = baselineOrthoSize > 0f ? baselineOrthoSize : (minDistance + maxDistance) / 2f;
        // Low bound first, then high: a range whose bounds cross (negative distances) still gives a
        // number, the high bound, where a strict clamp would throw.
        var size = MathF.Min(MathF.Max(currentOrthoSize, minDistance * 0.1f), maxDistance * 10f);
        return baseline / size;
    }

    /// <summary>The base width times every scale, in that order.</summary>
    public static float CalculateFinalLineWidth(float baseLineWidth, float cameraScale, float resolutionScale, float additionalScale) =>
        baseLineWidth * cameraScale * resolutionScale * additionalScale;

    private static float CalculateScaleInternal(int currentWidth, int currentHeight, ReferenceResolution reference, ScaleStrategy strategy, float dpi)
    {
        var widthScale = currentWidth / reference.width;
        var heightScale = currentHeight / reference.height;
        var aspect = (float)currentWidth / currentHeight;
        var isLandscape = currentWidth > currentHeight;
        return strategy switch
        {
            ScaleStrategy.Aggressive => Math.Max(widthScale, heightScale),
            ScaleStrategy.Balanced => (widthScale + heightScale) / 2f,
            ScaleStrategy.OrientationAdaptive => (isLandscape ? heightScale : widthScale) * GetOrientationAdjustment(currentWidth, currentHeight, isLandscape),
            ScaleStrategy.DPIAware => (isLandscape ? heightScale : widthScale) * (dpi / reference.dpi),
            ScaleStrategy.AspectPreserving => aspect > reference.AspectRatio ? heightScale : widthScale,
            _ => Math.Min(widthScale, heightScale),
        };
    }

    // Phones held upright see thin lines; wide landscape screens need less.
    private static float GetOrientationAdjustment(int width, int height, bool isLandscape)
    {
        var aspect = (float)width / height;
        if (isLandscape)
        {
            return aspect > 1.5f ? 0.5f : 0.6f;
        }

        return aspect < 0.6f ? 1.5f : aspect < 0.8f ? 1.2f : 1.0f;
    }

    private static bool IsCacheValid(int width, int height, float dpi, ScaleStrategy strategy, ReferenceResolution reference) =>
        s_LastCache.isValid
        && s_LastCache.width == width
        && s_LastCache.height == height
        && Approximately(s_LastCache.dpi, dpi)
        && s_LastCache.strategy == strategy
        && Approximately(s_LastCache.reference.width, reference.width)
        && Approximately(s_LastCache.reference.height, reference.height)
        && Approximately(s_LastCache.reference.dpi, reference.dpi);

    private static void UpdateCache(int width, int height, float dpi, ScaleStrategy strategy, ReferenceResolution reference, float scale) =>
        s_LastCache = new ScaleCache
        {
            width = width,
            height = height,
            dpi = dpi,
            strategy = strategy,
            reference = reference,
            cachedScale = scale,
            isValid = true,
        };

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
