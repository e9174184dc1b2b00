#version 330 core
// Three vertices without vertex data: (-1,-1), (-1,3), (3,-1) cover the target, wound clockwise.
out vec2 v_Uv;

void main()
{
    vec2 p = vec2(gl_VertexID & 2, (gl_VertexID << 1) & 2);
    v_Uv = p;
    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
}
