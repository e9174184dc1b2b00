// The coverage geometry comes in viewport units with each polygon's own depth. Texture coordinates
// carry the polygon's index in the batch and how its pixels are worked out (0: the plain fill,
// premultiplied in the colour; 1: from every corner; 2: from the signed distance to one edge's line,
// with the polygon's colour and the normal holding that distance and the fill and border flags).
// Every input a pixel reads costs it, plain or not, so the pieces hand on only these few.
in vec3 a_Position;
in vec3 a_Normal;
in vec2 a_Uv;
in vec4 a_Color;

flat out int v_Polygon;
flat out int v_Piece;
flat out vec4 v_Color;
out vec3 v_Edge;

void main()
{
    v_Polygon = int(a_Uv.x + 0.5);
    v_Piece = int(a_Uv.y + 0.5);
    v_Color = a_Color;
    v_Edge = a_Normal;
    gl_Position = vec4(a_Position * 2.0 - 1.0, 1.0);
}
