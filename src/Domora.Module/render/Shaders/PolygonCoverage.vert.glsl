// The coverage geometry comes in viewport units with each polygon's own depth. The normal's third
// component is the piece's code: its kind in bits 0 and 1 (0: the plain fill, premultiplied in the
// colour; 1: worked out from every corner; 2: from the position relative to two edges from a
// corner), then the fill flag, the border flag, whether that corner is reflex, and from bit 5 the
// polygon's index in the batch. Texture coordinates and the normal's first two components hold
// (distance along, signed distance across) for each of the two edges, interpolated across the piece.
// Every input and every step of the fragment shader costs each pixel, plain or not, so what is the
// same across a piece is worked out here: the edge distances in pixels, the fill's and the border's
// strength and where the border ends.
uniform float _OutlineWidth;
uniform vec4 _CameraPixelRect;

in vec3 a_Position;
in vec3 a_Normal;
in vec2 a_Uv;
in vec4 a_Color;

flat out int v_Code;
flat out vec4 v_Color;
flat out vec3 v_Strength;
out vec4 v_Edges;

void main()
{
    v_Code = int(a_Normal.z + 0.5);
    v_Color = a_Color;
    float pixels = max(_CameraPixelRect.w, 1.0);
    float isSolid = float((v_Code >> 2) & 1);
    float isOutline = float((v_Code >> 3) & 1);

    // The border stands out from a translucent fill of the same colour.
    v_Strength = vec3(isSolid * a_Color.a, isOutline * sqrt(clamp(a_Color.a, 0.0, 1.0)), _OutlineWidth * 0.5 * pixels + 0.5);
    v_Edges = vec4(a_Uv, a_Normal.xy) * pixels;
    gl_Position = vec4(a_Position * 2.0 - 1.0, 1.0);
}
