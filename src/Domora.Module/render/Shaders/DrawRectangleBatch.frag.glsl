// Composites up to 128 polygons over the source in their batch order. Each polygon's corners are
// viewport points; slots with w < 0 (behind the camera or unused) are skipped, so the front corners
// form the outline. Fill uses the even-odd rule. Distances are measured with u scaled by the aspect
// ratio, so the border is "_OutlineWidth" of the view's height wide in every direction.
//
// "_BatchTileLists" lists, for each square tile of the view (16 pixels across, or more where the lists
// would not fit the driver's largest texture), the polygons that can change a pixel of it in batch
// order. Each entry names the edges a pixel of the tile must be tested against (bit j: the edge from
// corner slot j to the next front corner) and the side the pixel is on before them; a tile covered
// whole has no edges and starts inside. Every entry takes the same steps, as a software rasteriser
// runs both sides of a branch its pixels disagree on.
// "_BatchTileGrid" is (columns, rows, view size / tile size), which leaves the tile size to the pass;
// "_BatchCornerLinks" holds, per polygon, the slot of the front corner after each slot, four bits
// each, four slots per component.
in vec2 v_Uv;

uniform sampler2D _MainTex;
uniform sampler2D _BatchVertices;
uniform sampler2D _BatchColors;
uniform sampler2D _BatchParams;
uniform sampler2D _BatchTileLists;
uniform vec4 _BatchTileGrid;
uniform sampler2D _BatchCornerLinks;
uniform int _BatchSize;
uniform float _OutlineWidth;
uniform float _AspectRatio;
uniform vec4 _ScreenParams;

out vec4 fragColor;

const int LIST_WIDTH = 256;

ivec4 listTexel(int at)
{
    return ivec4(texelFetch(_BatchTileLists, ivec2(at % LIST_WIDTH, at / LIST_WIDTH), 0) * 255.0 + 0.5);
}

// Polygon i at pixel p: the listed edges turn the starting side over where they cross p's rightward
// ray, and the nearest of them within reach gives the distance to the outline. Without edges the
// pixel lies inside, farther than the reach from the outline: the plain fill and no border.
vec3 composite(vec3 color, int i, int mask, bool inside, vec2 p, float pixel, float reach)
{
    vec4 params = arrayElement(_BatchParams, i);
    vec4 c = arrayElement(_BatchColors, i);
    float fill = params.z * c.a;
    float border = 0.0;

    // Runs once or not at all. A software rasteriser works out both sides of a branch, but skips a
    // loop that none of its pixels enter, which is what a covered tile gets.
    for (int edges = mask; edges != 0; edges = 0)
    {
        int base = i * 16;
        vec2 q = vec2(p.x * _AspectRatio, p.y);
        float d2 = reach * reach;
        while (edges != 0)
        {
            int low = edges & -edges;
            edges ^= low;
            int j = int(log2(float(low)) + 0.5);
            vec2 a = arrayElement(_BatchVertices, base + j).xy;
            int next = (int(arrayElement(_BatchCornerLinks, i)[j / 4]) >> (4 * (j % 4))) & 15;
            vec2 b = arrayElement(_BatchVertices, base + next).xy;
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
        }

        float d = sqrt(d2);
        float signedDistance = inside ? -d : d;
        fill *= clamp(0.5 - signedDistance / pixel, 0.0, 1.0);

        // The border stands out from a translucent fill of the same colour.
        border = params.y * sqrt(clamp(c.a, 0.0, 1.0)) * clamp(0.5 - (d - _OutlineWidth * 0.5) / pixel, 0.0, 1.0);
    }

    color = mix(color, c.rgb, fill);
    return mix(color, c.rgb, border);
}

void main()
{
    vec3 color = texture(_MainTex, v_Uv).rgb;
    vec2 p = v_Uv;
    float pixel = 1.0 / max(_ScreenParams.y, 1.0);
    float reach = _OutlineWidth * 0.5 + pixel;
    int n = min(_BatchSize, 128);
    ivec2 tiles = ivec2(_BatchTileGrid.xy);
    ivec2 cell = clamp(ivec2(p * _BatchTileGrid.zw), ivec2(0), tiles - 1);
    ivec4 header = listTexel(cell.y * tiles.x + cell.x);
    int first = header.x + header.y * 256 + header.z * 65536;
    for (int k = 0; k < header.w; k++)
    {
        ivec4 entry = listTexel(first + k);
        if (entry.x >= n)
        {
            break;
        }

        color = composite(color, entry.x, entry.z + entry.w * 256, entry.y != 0, p, pixel, reach);
    }

    fragColor = vec4(color, 1.0);
}
