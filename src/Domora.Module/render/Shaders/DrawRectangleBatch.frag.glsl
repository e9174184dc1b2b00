#version 330 core
// Composites up to 128 polygons over the source in their batch order. Each polygon's corners are
// viewport points; slots with w < 0 (behind the camera or unused) are skipped, so the front corners
// form the outline. Fill uses the even-odd rule. Distances are measured with u scaled by the aspect
// ratio, so the border is "_OutlineWidth" of the view's height wide in every direction.
// "_BatchTileLists" lists, for each 16 x 16-pixel tile of the view, the polygons that can change a
// pixel of it in batch order, each marked as crossing the tile with an edge (full test) or covering
// it whole (fill only); "_BatchTileGrid" is (columns, rows, view size / tile size).
in vec2 v_Uv;

uniform sampler2D _MainTex;
uniform vec4 _BatchVertices[2048];
uniform vec4 _BatchColors[128];
uniform vec4 _BatchParams[128];
uniform vec4 _BatchViewportRects[128];
uniform sampler2D _BatchTileLists;
uniform vec4 _BatchTileGrid;
uniform int _BatchSize;
uniform float _OutlineWidth;
uniform float _AspectRatio;
uniform vec4 _ScreenParams;

out vec4 fragColor;

const int LIST_WIDTH = 256;
const int EDGE_ENTRY = 1;

ivec4 listTexel(int at)
{
    return ivec4(texelFetch(_BatchTileLists, ivec2(at % LIST_WIDTH, at / LIST_WIDTH), 0) * 255.0 + 0.5);
}

vec3 composite(vec3 color, int i, vec2 p, float pixel, vec2 grow)
{
    vec4 rect = _BatchViewportRects[i];
    if (p.x < rect.x - grow.x || p.y < rect.y - grow.y || p.x > rect.z + grow.x || p.y > rect.w + grow.y)
    {
        return color;
    }

    vec4 params = _BatchParams[i];
    int count = min(int(params.x), 16);
    int base = i * 16;

    // Edges join consecutive front corners; the last front corner closes the outline to the first.
    // The distance to an edge is only worked out near it: farther than the reach it cannot matter.
    vec2 q = vec2(p.x * _AspectRatio, p.y);
    float reach = grow.y;
    bool inside = false;
    bool any = false;
    float d2 = reach * reach;
    vec2 first = vec2(0.0);
    vec2 prev = vec2(0.0);
    // A constant trip count: software rasterisers run it several times faster than one bounded by a uniform.
    for (int j = 0; j <= 16; j++)
    {
        if (j > count)
        {
            break;
        }

        vec2 b;
        if (j < count)
        {
            vec4 s = _BatchVertices[base + j];
            if (s.w <= 0.0)
            {
                continue;
            }

            b = s.xy;
            if (!any)
            {
                first = b;
                prev = b;
                any = true;
                continue;
            }
        }
        else
        {
            if (!any)
            {
                return color;
            }

            b = first;
        }

        vec2 a = prev;
        prev = b;
        if ((b.y > p.y) != (a.y > p.y) && p.x < (a.x - b.x) * (p.y - b.y) / (a.y - b.y) + b.x)
        {
            inside = !inside;
        }

        if (p.x >= min(a.x, b.x) - grow.x && p.x <= max(a.x, b.x) + grow.x && p.y >= min(a.y, b.y) - grow.y && p.y <= max(a.y, b.y) + grow.y)
        {
            vec2 qa = vec2(a.x * _AspectRatio, a.y);
            vec2 ab = vec2(b.x * _AspectRatio, b.y) - qa;
            vec2 ap = q - qa;
            float t = clamp(dot(ap, ab) / max(dot(ab, ab), 1e-12), 0.0, 1.0);
            vec2 e = ap - ab * t;
            d2 = min(d2, dot(e, e));
        }
    }

    float d = sqrt(d2);
    vec4 c = _BatchColors[i];
    if (params.z > 0.5)
    {
        float signedDistance = inside ? -d : d;
        color = mix(color, c.rgb, c.a * clamp(0.5 - signedDistance / pixel, 0.0, 1.0));
    }

    if (params.y > 0.5)
    {
        // The border stands out from a translucent fill of the same colour.
        float band = clamp(0.5 - (d - _OutlineWidth * 0.5) / pixel, 0.0, 1.0);
        color = mix(color, c.rgb, sqrt(clamp(c.a, 0.0, 1.0)) * band);
    }

    return color;
}

void main()
{
    vec3 color = texture(_MainTex, v_Uv).rgb;
    vec2 p = v_Uv;
    float pixel = 1.0 / max(_ScreenParams.y, 1.0);
    float reach = _OutlineWidth * 0.5 + pixel;
    vec2 grow = vec2(reach / _AspectRatio, reach);
    int n = min(_BatchSize, 128);
    ivec2 tiles = ivec2(_BatchTileGrid.xy);
    ivec2 cell = clamp(ivec2(p * _BatchTileGrid.zw), ivec2(0), tiles - 1);
    ivec4 header = listTexel(cell.y * tiles.x + cell.x);
    int first = header.x + header.y * 256 + header.z * 65536;
    for (int k = 0; k < header.w; k++)
    {
        ivec4 entry = listTexel(first + k);
        int i = entry.x;
        if (i >= n)
        {
            break;
        }

        if (entry.y == EDGE_ENTRY)
        {
            color = composite(color, i, p, pixel, grow);
        }
        else
        {
            vec4 c = _BatchColors[i];
            color = mix(color, c.rgb, c.a);
        }
    }

    fragColor = vec4(color, 1.0);
}
