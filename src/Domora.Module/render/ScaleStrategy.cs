/// <summary>How <see cref="ResolutionScaleCalculator"/> turns the width and height ratios into one scale.</summary>
public enum ScaleStrategy
{
    Conservative = 0,
    Aggressive = 1,
    Balanced = 2,
    OrientationAdaptive = 3,
    DPIAware = 4,
    AspectPreserving = 5,
}
