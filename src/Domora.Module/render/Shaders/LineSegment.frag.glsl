// A capsule of _LineSegmentWidth × _Scale pixels from _LineStart to _LineEnd.
uniform vec4 _LineStart;
uniform vec4 _LineEnd;
uniform vec4 _LineSegmentColor;
uniform float _LineSegmentWidth;
uniform float _Scale;

out vec4 fragColor;

void main()
{
    float d = SegmentDistance(CameraPixel(), _LineStart.xy, _LineEnd.xy);
    float alpha = CapsuleCoverage(d, _LineSegmentWidth * _Scale) * _LineSegmentColor.a;
    if (alpha <= 0.0)
    {
        discard;
    }

    fragColor = vec4(_LineSegmentColor.rgb, alpha);
}
