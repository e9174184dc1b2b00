// Composites one batch's coverage over the target: premultiplied colour and, in alpha, how much of the
// scene behind the batch's polygons hides, blended as src + dst × (1 − a). The coverage target is the
// camera's pixel rectangle, pixel for pixel, so a fetch by window position needs no filtering.
uniform sampler2D _BatchCoverage;
uniform vec4 _CameraPixelRect;

out vec4 fragColor;

void main()
{
    fragColor = texelFetch(_BatchCoverage, ivec2(gl_FragCoord.xy - _CameraPixelRect.xy), 0);
}
