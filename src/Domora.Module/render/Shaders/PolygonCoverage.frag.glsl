// One polygon's share of a pixel, premultiplied: pieces inside it, farther than its border and rim
// from the outline, carry the plain fill; pieces along an edge whose pixels see no other edge take
// the signed distance to its line; the other pieces along the edges (and the whole of a polygon that
// crosses itself) work it out from its corners. The corners are viewport points; slots with w < 0
// (behind the camera or unused) are skipped, so the front corners form the outline. Fill uses the
// even-odd rule. Distances are measured with u scaled by the aspect ratio, so the border is
// "_OutlineWidth" of the view's height wide in every direction. The coverage target is the camera's
// pixel rectangle, so a fragment's window position over the rectangle's size is its viewport point.
uniform sampler2D _BatchVertices;
uniform sampler2D _BatchColors;
uniform sampler2D _BatchParams;
uniform float _OutlineWidth;
uniform float _AspectRatio;
uniform vec4 _CameraPixelRect;

flat in int v_Polygon;
flat in int v_Piece;
flat in vec4 v_Color;
in vec3 v_Edge;

out vec4 fragColor;

// The fill blends over a pixel across the outline and the border over its width, d being the
// distance to the outline (up to the reach) and signedDistance negative inside. Fill then border
// over the scene is one blend of the colour with coverage 1 − (1 − fill)(1 − border).
vec4 coverage(vec4 c, float isSolid, float isOutline, float signedDistance, float d)
{
    float pixel = 1.0 / max(_CameraPixelRect.w, 1.0);
    float fill = isSolid * c.a * clamp(0.5 - signedDistance / pixel, 0.0, 1.0);

    // The border stands out from a translucent fill of the same colour.
    float border = isOutline * sqrt(clamp(c.a, 0.0, 1.0)) * clamp(0.5 - (d - _OutlineWidth * 0.5) / pixel, 0.0, 1.0);
    float alpha = 1.0 - (1.0 - fill) * (1.0 - border);
    return vec4(c.rgb * alpha, alpha);
}

// Polygon i at viewport point p: the edges that cross p's rightward ray turn it inside, the nearest
// edge within reach gives the distance to the outline.
vec4 exactCoverage(int i, vec2 p)
{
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

void main()
{
    vec4 result = v_Color;

    // Each runs once or not at all. A software rasteriser works out both sides of a branch, but skips a
    // loop that none of its pixels enter, which is what the plain fill's pieces get.
    for (int exact = v_Piece == 1 ? 1 : 0; exact != 0; exact = 0)
    {
        result = exactCoverage(v_Polygon, gl_FragCoord.xy / _CameraPixelRect.zw);
    }

    for (int single = v_Piece == 2 ? 1 : 0; single != 0; single = 0)
    {
        result = coverage(v_Color, v_Edge.y, v_Edge.z, v_Edge.x, abs(v_Edge.x));
    }

    fragColor = result;
}
