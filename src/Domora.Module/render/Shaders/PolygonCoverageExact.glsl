// Polygon i (from the piece's code) at viewport point p, from its corners in "_BatchVertices": slots
// with w < 0 (behind the camera or unused) are skipped, so the front corners form the outline. The
// edges that cross p's rightward ray turn it inside, the nearest edge within reach gives the distance.
uniform sampler2D _BatchVertices;
uniform sampler2D _BatchColors;
uniform sampler2D _BatchParams;

vec4 exactCoverage(vec2 p)
{
    int i = v_Code >> 5;
    vec4 params = arrayElement(_BatchParams, i);
    float pixel = 1.0 / max(_CameraPixelRect.w, 1.0);
    float reach = _OutlineWidth * 0.5 + pixel;
    vec2 q = vec2(p.x * _AspectRatio, p.y);
    float d2 = reach * reach;
    bool inside = false;
    bool started = false;
    vec2 first = vec2(0.0);
    vec2 a = vec2(0.0);
    int count = min(int(params.x + 0.5), 16);
    for (int j = 0; j <= count; j++)
    {
        vec2 b;
        if (j < count)
        {
            vec4 slot = arrayElement(_BatchVertices, i * 16 + j);
            if (slot.w < 0.0)
            {
                continue;
            }

            b = slot.xy;
            if (!started)
            {
                started = true;
                first = b;
                a = b;
                continue;
            }
        }
        else
        {
            // The outline closes from the last front corner to the first.
            b = first;
        }

        if ((b.y > p.y) != (a.y > p.y) && p.x < (a.x - b.x) * (p.y - b.y) / (a.y - b.y) + b.x)
        {
            inside = !inside;
        }

        vec2 qa = vec2(a.x * _AspectRatio, a.y);
        vec2 ab = vec2(b.x * _AspectRatio, b.y) - qa;
        vec2 ap = q - qa;
        float t = clamp(dot(ap, ab) / max(dot(ab, ab), 1e-12), 0.0, 1.0);
        vec2 e = ap - ab * t;
        d2 = min(d2, dot(e, e));
        a = b;
    }

    float d = sqrt(d2);
    return coverage(arrayElement(_BatchColors, i), params.z, params.y, inside ? -d : d, d);
}
