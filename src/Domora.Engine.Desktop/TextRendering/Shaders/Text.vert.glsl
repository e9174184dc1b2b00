#version 330 core
layout(location = 0) in vec3 a_Position;
layout(location = 2) in vec2 a_Uv;
layout(location = 3) in vec4 a_Color;

uniform mat4 _ObjectToWorld;
uniform mat4 _MatrixVP;

out vec2 v_Uv;
out vec4 v_Color;

void main()
{
    v_Uv = a_Uv;
    v_Color = a_Color;
    gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_Position, 1.0));
}
