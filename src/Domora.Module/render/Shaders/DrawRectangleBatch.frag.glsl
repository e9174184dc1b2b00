// Composites one batch's coverage over the target: premultiplied colour and, in alpha, how much of the
// scene behind the batch's polygons hides, blended as src + dst × (1 − a).
in vec2 v_Uv;

uniform sampler2D _BatchCoverage;

out vec4 fragColor;

void main()
{
    fragColor = texture(_BatchCoverage, v_Uv);
}
