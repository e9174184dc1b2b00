// A polygon through the first _VertexCount of _RectangleVertices, filled by the even-odd rule (a
// pixel is inside when a ray from it crosses the edges an odd number of times), its edges smoothed
// over one pixel by the distance to the nearest edge.
uniform vec4 _RectangleVertices[8];
uniform int _VertexCount;
uniform vec4 _RectangleColor;

out vec4 fragColor;

void main()
{
    int n = clamp(_VertexCount, 0, 8);
    if (n < 3)
    {
        discard;
    }

    vec2 p = CameraPixel();
    bool inside = false;
    float nearest = 1e20;
    for (int i = 0, j = n - 1; i < n; j = i, i++)
    {
        vec2 a = _RectangleVertices[i].xy;
        vec2 b = _RectangleVertices[j].xy;
        if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x)
        {
            inside = !inside;
        }

        nearest = min(nearest, SegmentDistance(p, a, b));
    }

    float alpha = clamp(0.5 + (inside ? nearest : -nearest), 0.0, 1.0) * _RectangleColor.a;
    if (alpha <= 0.0)
    {
        discard;
    }

    fragColor = vec4(_RectangleColor.rgb, alpha);
}
