#version 330 core
in vec2 v_Uv;
in vec4 v_Color;

// Glyph coverage: white, with the coverage as alpha.
uniform sampler2D _MainTex;
uniform vec4 _Color;

out vec4 fragColor;

void main()
{
    fragColor = _Color * v_Color * texture(_MainTex, v_Uv);
}
