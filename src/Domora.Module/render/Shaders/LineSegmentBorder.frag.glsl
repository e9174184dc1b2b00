// The ring around the segment's capsule: half of _OutlineWidth on each side, so the segment drawn
// over it blends with the scene rather than with the border.
uniform vec4 _LineStart;
uniform vec4 _LineEnd;
uniform vec4 _OutlineColor;
uniform float _LineSegmentWidth;
uniform float _OutlineWidth;
uniform float _Scale;

out vec4 fragColor;

void main()
{
    float d = SegmentDistance(CameraPixel(), _LineStart.xy, _LineEnd.xy);
    float inner = _LineSegmentWidth * _Scale;
    float ring = CapsuleCoverage(d, inner + max(_OutlineWidth, 0.0)) * (1.0 - CapsuleCoverage(d, inner));
    float alpha = ring * _OutlineColor.a;
    if (alpha <= 0.0)
    {
        discard;
    }

    fragColor = vec4(_OutlineColor.rgb, alpha);
}
