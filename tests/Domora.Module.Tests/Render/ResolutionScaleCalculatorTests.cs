/*
 * Pins down the scale factors ResolutionScaleCalculator derives from screen size, strategy and
 * DPI, its camera and line-width arithmetic, and its predefined references. The calculator keeps
 * its last result in the static s_LastCache, which outlives a test instance, so the constructor
 * and Dispose both clear it. The cache tests fill that entry with a first call, overwrite the
 * stored scale with 42, which none of their inputs yields, and call again: 42 coming back means a
 * hit, another value a fresh computation. A headless host supplies the screen DPI that is used
 * when a caller passes 0.
 */
using Domora.Engine.Hosting;

namespace Domora.Module.Tests.Render;

public sealed class ResolutionScaleCalculatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a Screen.Dpi set in one case belongs to
    /// that case's own runner.
    /// </summary>
    private readonly HeadlessFrameRunner _host = new();

    public ResolutionScaleCalculatorTests() => ResolutionScaleCalculator.s_LastCache = default;

    public void Dispose()
    {
        ResolutionScaleCalculator.s_LastCache = default;
        _host.Dispose();
    }

    /// <summary>
    /// Expected scales against 1920 × 1080 at 96 DPI. The 3840 × 1080 rows tell the strategies
    /// apart because the two ratios differ, 3840 / 1920 = 2 and 1080 / 1080 = 1: Conservative takes
    /// the smaller, Aggressive the larger, Balanced their mean, 1.5. The portrait DPIAware row is
    /// 0.5625 × 48 / 96 = 0.28125.
    /// </summary>
    public static TheoryData<int, int, ScaleStrategy, float, float> Examples => new()
    {
        { 1080, 2400, ScaleStrategy.OrientationAdaptive, 96f, 1080f / 1920f * 1.5f }, // portrait, aspect 0.45
        { 1080, 1500, ScaleStrategy.OrientationAdaptive, 96f, 1080f / 1920f * 1.2f }, // portrait, aspect 0.72
        { 2400, 1080, ScaleStrategy.OrientationAdaptive, 96f, 0.5f },                  // landscape, aspect 2.22
        { 1440, 1080, ScaleStrategy.OrientationAdaptive, 96f, 0.6f },                  // landscape, aspect 1.33
        { 1000, 1000, ScaleStrategy.OrientationAdaptive, 96f, 1000f / 1920f },         // square counts as portrait
        { 1920, 1200, ScaleStrategy.AspectPreserving, 96f, 1f },                       // 1.6 below 1.78: width ratio
        { 2560, 1080, ScaleStrategy.AspectPreserving, 96f, 1f },                       // 2.37 above 1.78: height ratio
        { 1920, 1080, ScaleStrategy.DPIAware, 192f, 2f },
        { 1080, 1920, ScaleStrategy.DPIAware, 48f, 1080f / 1920f * 0.5f },             // portrait takes the width ratio
        { 3840, 1080, ScaleStrategy.Conservative, 96f, 1f },
        { 3840, 1080, ScaleStrategy.Aggressive, 96f, 2f },
        { 3840, 1080, ScaleStrategy.Balanced, 96f, 1.5f },
        { 3840, 1080, (ScaleStrategy)7, 96f, 1f },                                     // unknown: as Conservative
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void ResolutionScaleAgainstFullHD(int width, int height, ScaleStrategy strategy, float dpi, float expected)
    {
        var scale = ResolutionScaleCalculator.CalculateResolutionScale(width, height, ResolutionScaleCalculator.FullHD, strategy, dpi);

        Assert.Equal(expected, scale, 5);
    }

    [Theory]
    [InlineData(192f, 96f, 2f)]   // the screen's DPI stands in for 0
    [InlineData(0f, 144f, 1f)]    // a screen without a DPI: the reference's, so no change
    public void ADPIOfZeroStandsForTheScreens(float screenDpi, float referenceDpi, float expected)
    {
        // Must be set before the call, which reads it to replace the 0: 192 / 96 = 2 in the first
        // row, 144 / 144 = 1 in the second.
        _host.World.Screen.Dpi = screenDpi;
        var reference = new ReferenceResolution(1920f, 1080f, referenceDpi);

        var scale = ResolutionScaleCalculator.CalculateResolutionScale(1920, 1080, reference, ScaleStrategy.DPIAware, 0f);

        Assert.Equal(expected, scale, 5);
        // The entry keeps the DPI that was used, not the 0 that was passed.
        // CallsWithADPIOfZeroNeverMatchTheStoredEntry rests on this.
        Assert.Equal(screenDpi > 0f ? screenDpi : referenceDpi, ResolutionScaleCalculator.s_LastCache.dpi);
    }

    [Fact]
    public void EqualArgumentsWithADPIReturnTheStoredScale()
    {
        ResolutionScaleCalculator.CalculateResolutionScale(1920, 1080, ResolutionScaleCalculator.FullHD, ScaleStrategy.Balanced, 96f);
        ResolutionScaleCalculator.s_LastCache.cachedScale = 42f;

        // Within the approximate-equality bound of 0.000001 × 96.
        Assert.Equal(42f, ResolutionScaleCalculator.CalculateResolutionScale(1920, 1080, ResolutionScaleCalculator.FullHD, ScaleStrategy.Balanced, 96.00005f));
    }

    /// <summary>
    /// Each row changes one input of the base call (1920 × 1080, 96 DPI, Balanced, FullHD), so a
    /// lookup that ignored that input would hand back the planted 42. The true results can lie very
    /// close to the base scale of 1, as with width 1921 at about 1.00026, which is why the test
    /// plants a far-off value.
    /// </summary>
    public static TheoryData<string, int, int, float, ScaleStrategy, ReferenceResolution> Misses => new()
    {
        { "width", 1921, 1080, 96f, ScaleStrategy.Balanced, ResolutionScaleCalculator.FullHD },
        { "height", 1920, 1081, 96f, ScaleStrategy.Balanced, ResolutionScaleCalculator.FullHD },
        { "DPI", 1920, 1080, 96.01f, ScaleStrategy.Balanced, ResolutionScaleCalculator.FullHD },
        { "strategy", 1920, 1080, 96f, ScaleStrategy.Aggressive, ResolutionScaleCalculator.FullHD },
        { "reference DPI only", 1920, 1080, 96f, ScaleStrategy.Balanced, new ReferenceResolution(1920f, 1080f, 120f) },
        { "reference width", 1920, 1080, 96f, ScaleStrategy.Balanced, new ReferenceResolution(1280f, 1080f, 96f) },
        { "DPI of 0 (the entry holds the resolved DPI)", 1920, 1080, 0f, ScaleStrategy.Balanced, ResolutionScaleCalculator.FullHD },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void ADifferentArgumentComputesAnew(string differs, int width, int height, float dpi, ScaleStrategy strategy, ReferenceResolution reference)
    {
        ResolutionScaleCalculator.CalculateResolutionScale(1920, 1080, ResolutionScaleCalculator.FullHD, ScaleStrategy.Balanced, 96f);
        ResolutionScaleCalculator.s_LastCache.cachedScale = 42f;

        var scale = ResolutionScaleCalculator.CalculateResolutionScale(width, height, reference, strategy, dpi);

        Assert.True(scale != 42f, differs);
        // A miss must also replace the entry, or a later equal call would get a scale computed for
        // other arguments.
        Assert.Equal(scale, ResolutionScaleCalculator.s_LastCache.cachedScale);
        Assert.Equal(strategy, ResolutionScaleCalculator.s_LastCache.strategy);
    }

    [Fact]
    public void CallsWithADPIOfZeroNeverMatchTheStoredEntry()
    {
        _host.World.Screen.Dpi = 96f;
        ResolutionScaleCalculator.CalculateResolutionScale(1920, 1080, ResolutionScaleCalculator.FullHD, ScaleStrategy.Balanced, 0f);
        ResolutionScaleCalculator.s_LastCache.cachedScale = 42f;

        // The passed 0 is compared with the stored, resolved 96, so the lookup misses although
        // nothing has changed, and the mean of the ratios 1 and 1 comes back.
        Assert.Equal(1f, ResolutionScaleCalculator.CalculateResolutionScale(1920, 1080, ResolutionScaleCalculator.FullHD, ScaleStrategy.Balanced, 0f));
    }

    /// <summary>
    /// The result is the baseline divided by the size, after clamping the size to [min × 0.1, max ×
    /// 10]; a baseline of 0 selects the midpoint of min and max. For 1 and 10 that midpoint is 5.5,
    /// so a size of 0.01 gives 5.5 / 0.1 = 55.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 2f, 0f, 2.00005f / 5f)]   // the maximum becomes 2.0001
    [InlineData(0.01f, 1f, 10f, 0f, 55f)]         // clamped to 0.1
    [InlineData(500f, 1f, 10f, 0f, 5.5f / 100f)]  // clamped to 100
    [InlineData(4f, 1f, 10f, 8f, 2f)]             // an explicit baseline
    [InlineData(1f, -1f, -0.5f, 0f, 0.15f)]       // crossed bounds [-0.1, -5]: the high one wins, -0.75 ÷ -5
    public void CameraScale(float size, float min, float max, float baseline, float expected) =>
        Assert.Equal(expected, ResolutionScaleCalculator.CalculateCameraScale(size, min, max, baseline), 5);

    [Fact]
    public void FinalLineWidthMultipliesEveryScale() =>
        Assert.Equal(2f * 3f * 0.5f * 4f, ResolutionScaleCalculator.CalculateFinalLineWidth(2f, 3f, 0.5f, 4f));

    /// <summary>
    /// The reference DPI matters to DPIAware: a 144 DPI screen contributes a factor of 1.5 against
    /// FullHD but 1 against UHD4K.
    /// </summary>
    [Fact]
    public void ThePredefinedReferences()
    {
        Assert.Equal((1280f, 720f, 96f), (ResolutionScaleCalculator.HD.width, ResolutionScaleCalculator.HD.height, ResolutionScaleCalculator.HD.dpi));
        Assert.Equal((1920f, 1080f, 96f), (ResolutionScaleCalculator.FullHD.width, ResolutionScaleCalculator.FullHD.height, ResolutionScaleCalculator.FullHD.dpi));
        Assert.Equal((2560f, 1440f, 120f), (ResolutionScaleCalculator.QHD.width, ResolutionScaleCalculator.QHD.height, ResolutionScaleCalculator.QHD.dpi));
        Assert.Equal((3840f, 2160f, 144f), (ResolutionScaleCalculator.UHD4K.width, ResolutionScaleCalculator.UHD4K.height, ResolutionScaleCalculator.UHD4K.dpi));
        Assert.Equal(16f / 9f, ResolutionScaleCalculator.FullHD.AspectRatio, 6);
    }
}
