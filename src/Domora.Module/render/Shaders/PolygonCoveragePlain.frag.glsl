// The plain fill of a polygon, its colour premultiplied by the vertex: nothing else, as a software
// rasteriser runs every step of a shader for every pixel.
flat in vec4 v_Color;

out vec4 fragColor;

void main()
{
    fragColor = v_Color;
}
