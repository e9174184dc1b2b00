#version 330 core
// Screen-space shapes in camera pixels from the lower-left of the camera's rectangle.
uniform vec4 _CameraPixelRect;

vec2 CameraPixel()
{
    return gl_FragCoord.xy - _CameraPixelRect.xy;
}

float SegmentDistance(vec2 p, vec2 a, vec2 b)
{
    vec2 ab = b - a;
    float t = clamp(dot(p - a, ab) / max(dot(ab, ab), 1e-6), 0.0, 1.0);
    return length(p - a - ab * t);
}

// Share of a pixel at `distance` from the axis that a capsule `width` pixels wide covers; a capsule
// thinner than a pixel is drawn one pixel wide and as faint as it is thin.
float CapsuleCoverage(float distance, float width)
{
    float halfWidth = max(width, 1.0) * 0.5;
    return clamp(halfWidth + 0.5 - distance, 0.0, 1.0) * clamp(width, 0.0, 1.0);
}
