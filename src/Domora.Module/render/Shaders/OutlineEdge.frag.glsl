#version 330 core
// The outline outside the mask: a pixel within _OutlineWidth camera pixels of a mask pixel is covered,
// the last half pixel of the reach fading out so that the outer edge is smooth.
in vec2 v_Uv;

uniform sampler2D _MaskTex;
uniform vec4 _OutlineColor;
uniform float _OutlineWidth;
uniform vec4 _CameraPixelRect;

out vec4 fragColor;

const float MaxWidth = 16.0;

void main()
{
    float inside = texture(_MaskTex, v_Uv).r;
    float width = clamp(_OutlineWidth, 0.0, MaxWidth);
    if (inside >= 0.999 || width <= 0.0)
    {
        discard;
    }

    vec2 texel = 1.0 / max(_CameraPixelRect.zw, vec2(1.0));
    int reach = int(ceil(width));
    float near = 0.0;
    for (int y = -reach; y <= reach; y++)
    {
        for (int x = -reach; x <= reach; x++)
        {
            float weight = clamp(width + 0.5 - length(vec2(x, y)), 0.0, 1.0);
            if (weight > near)
            {
                near = max(near, weight * texture(_MaskTex, v_Uv + vec2(x, y) * texel).r);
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
