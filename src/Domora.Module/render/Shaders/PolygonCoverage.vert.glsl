// The coverage geometry comes in viewport units with each polygon's own depth; texture coordinates
// carry the polygon's index in the batch and whether the shader works the piece out exactly.
in vec3 a_Position;
in vec2 a_Uv;
in vec4 a_Color;

flat out int v_Polygon;
flat out int v_Exact;
flat out vec4 v_Fill;

void main()
{
    v_Polygon = int(a_Uv.x + 0.5);
    v_Exact = int(a_Uv.y + 0.5);
    v_Fill = a_Color;
    gl_Position = vec4(a_Position * 2.0 - 1.0, 1.0);
}
