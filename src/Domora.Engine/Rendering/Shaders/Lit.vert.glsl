#version 330 core
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 3) in vec4 a_Color;

uniform mat4 _ObjectToWorld;
uniform mat4 _WorldToObject;
uniform mat4 _MatrixVP;

out vec3 v_Normal;
out vec4 v_Color;

void main()
{
    // Normals take the inverse transpose so that non-uniform scale keeps them perpendicular.
    v_Normal = transpose(mat3(_WorldToObject)) * a_Normal;
    v_Color = a_Color;
    gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_Position, 1.0));
}
