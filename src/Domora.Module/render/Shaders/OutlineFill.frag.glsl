#version 330 core
// The highlight fill of the mask area.
in vec2 v_Uv;

uniform sampler2D _MaskTex;
uniform vec4 _HighlightColor;

out vec4 fragColor;

void main()
{
    float inside = texture(_MaskTex, v_Uv).r;
    if (inside <= 0.0)
    {
        discard;
    }

    fragColor = vec4(_HighlightColor.rgb, _HighlightColor.a * inside);
}
