#version 330 core
// The highlight fill of the mask area; pixels outside _OutlineBounds, the screen rectangle of the
// renderers, are left at once.
in vec2 v_Uv;

uniform sampler2D _MaskTex;
uniform vec4 _HighlightColor;
uniform vec4 _OutlineBounds;

out vec4 fragColor;

void main()
{
    vec2 p = gl_FragCoord.xy;
    if (any(lessThan(p, _OutlineBounds.xy - 1.0)) || any(greaterThan(p, _OutlineBounds.zw + 1.0)))
    {
        discard;
    }

    float inside = texture(_MaskTex, v_Uv).r;
    if (inside <= 0.0)
    {
        discard;
    }

    fragColor = vec4(_HighlightColor.rgb, _HighlightColor.a * inside);
}
