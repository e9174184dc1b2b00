#version 330 core
// Composites up to 128 polygons over the source in their batch order. Each polygon's corners are
// viewport points; slots with w < 0 (behind the camera or unused) are skipped, so the front corners
// form the outline. Fill uses the even-odd rule. Distances are measured with u scaled by the aspect
// ratio, so the border is "_OutlineWidth" of the view's height wide in every direction.
in vec2 v_Uv;

uniform sampler2D _MainTex;
uniform vec4 _BatchVertices[2048];
uniform vec4 _BatchColors[128];
uniform vec4 _BatchParams[128];
uniform vec4 _BatchViewportRects[128];
uniform int _BatchSize;
uniform float _OutlineWidth;
uniform float _AspectRatio;
uniform vec4 _ScreenParams;

out vec4 fragColor;

void main()
{
    vec3 color = texture(_MainTex, v_Uv).rgb;
    vec2 p = v_Uv;
    vec2 q = vec2(p.x * _AspectRatio, p.y);
    float pixel = 1.0 / max(_ScreenParams.y, 1.0);
    float reach = _OutlineWidth * 0.5 + pixel;
    vec2 grow = vec2(reach / _AspectRatio, reach);
    int n = min(_BatchSize, 128);
    for (int i = 0; i < n; i++)
    {
        vec4 rect = _BatchViewportRects[i];
        if (p.x < rect.x - grow.x || p.y < rect.y - grow.y || p.x > rect.z + grow.x || p.y > rect.w + grow.y)
        {
            continue;
        }

        vec4 params = _BatchParams[i];
        int count = min(int(params.x), 16);
        int base = i * 16;
        vec2 prev = vec2(0.0);
        bool any = false;
        for (int j = count - 1; j >= 0; j--)
        {
            vec4 s = _BatchVertices[base + j];
            if (s.w > 0.0)
            {
                prev = s.xy;
                any = true;
                break;
            }
        }

        if (!any)
        {
            continue;
        }

        bool inside = false;
        float d2 = 1e20;
        for (int j = 0; j < count; j++)
        {
            vec4 s = _BatchVertices[base + j];
            if (s.w <= 0.0)
            {
                continue;
            }

            vec2 a = prev;
            vec2 b = s.xy;
            prev = b;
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
    }

    fragColor = vec4(color, 1.0);
}
