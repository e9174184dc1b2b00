#version 330 core
layout(location = 0) in vec3 a_Position;
layout(location = 2) in vec2 a_Uv;

uniform mat4 _ObjectToWorld;
uniform mat4 _MatrixVP;

out vec2 v_Uv;

void main()
{
    v_Uv = a_Uv;
    gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_Position, 1.0));
}
