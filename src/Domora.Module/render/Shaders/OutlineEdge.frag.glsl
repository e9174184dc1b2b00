#version 330 core
// The outline outside the mask: a pixel within _OutlineWidth camera pixels of a mask pixel is covered,
// the last half pixel of the reach fading out so that the outer edge is smooth. Pixels further than
// that from _OutlineBounds, the screen rectangle of the renderers, are left at once.
in vec2 v_Uv;

uniform sampler2D _MaskTex;
uniform vec4 _OutlineColor;
uniform float _OutlineWidth;
uniform vec4 _CameraPixelRect;
uniform vec4 _OutlineBounds;

out vec4 fragColor;

const float MaxWidth = 16.0;

// Whether any mask texel lies within `reach` texels: each bilinear fetch at a texel corner averages
// the 2 x 2 texels around it, so a quarter of the fetches covers the whole square. Most of the screen
// is far from every mask and stops here.
bool MaskNearby(vec2 texel, ivec2 reach)
{
    for (int y = -reach.y; y <= reach.y; y += 2)
    {
        for (int x = -reach.x; x <= reach.x; x += 2)
        {
            if (texture(_MaskTex, v_Uv + (vec2(x, y) + 0.5) * texel).r > 0.0)
            {
                return true;
            }
        }
    }

    return false;
}

void main()
{
    float width = clamp(_OutlineWidth, 0.0, MaxWidth);
    vec2 p = gl_FragCoord.xy;
    float margin = width + 1.0;
    if (width <= 0.0 || any(lessThan(p, _OutlineBounds.xy - margin)) || any(greaterThan(p, _OutlineBounds.zw + margin)))
    {
        discard;
    }

    float inside = texture(_MaskTex, v_Uv).r;
    if (inside >= 0.999)
    {
        discard;
    }

    vec2 maskSize = vec2(textureSize(_MaskTex, 0));
    vec2 cameraPixels = max(_CameraPixelRect.zw, vec2(1.0));
    if (!MaskNearby(1.0 / maskSize, ivec2(ceil(width * maskSize / cameraPixels))))
    {
        discard;
    }

    vec2 pixel = 1.0 / cameraPixels;
    int reach = int(ceil(width));
    float near = 0.0;
    for (int y = -reach; y <= reach; y++)
    {
        for (int x = -reach; x <= reach; x++)
        {
            float weight = clamp(width + 0.5 - length(vec2(x, y)), 0.0, 1.0);
            if (weight > near)
            {
                near = max(near, weight * texture(_MaskTex, v_Uv + vec2(x, y) * pixel).r);
            }
        }
    }

    float alpha = near * (1.0 - inside) * _OutlineColor.a;
    if (alpha <= 0.0)
    {
        discard;
    }

    fragColor = vec4(_OutlineColor.rgb, alpha);
}
