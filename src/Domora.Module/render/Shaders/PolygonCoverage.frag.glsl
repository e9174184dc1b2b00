// A software rasteriser runs every step of a shader for every pixel, whichever branch the pixel
// takes, so the pass without exact pieces leaves their loop out altogether (EXACT_PIECES unset).
void main()
{
    vec4 result = (v_Code & 3) == 0 ? v_Color : edgesCoverage();
#ifdef EXACT_PIECES
    if ((v_Code & 3) == 1)
    {
        // The coverage target is the camera's pixel rectangle: a fragment's window position over the
        // rectangle's size is its viewport point.
        result = exactCoverage(gl_FragCoord.xy / _CameraPixelRect.zw);
    }
#endif

    fragColor = result;
}
