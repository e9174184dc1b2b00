#version 330 core
in vec4 v_Color;

uniform vec4 _Color;

out vec4 fragColor;

void main()
{
    fragColor = _Color * v_Color;
}
