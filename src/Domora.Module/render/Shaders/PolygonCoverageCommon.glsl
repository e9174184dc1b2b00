// One polygon's share of a pixel, premultiplied: pieces inside it, farther than its border and rim
// from the outline, carry the plain fill; pieces along its edges whose pixels see only one edge, or
// about a corner only its two edges, go by the position relative to those; the others (and the whole
// of a polygon that crosses itself) are worked out from its corners. Fill uses the even-odd rule.
// Distances are measured in units of the view's height, so the border is "_OutlineWidth" of it wide
// in every direction.
uniform float _OutlineWidth;
uniform float _AspectRatio;
uniform vec4 _CameraPixelRect;

flat in int v_Code;
flat in vec4 v_Color;
in vec4 v_Edges;

out vec4 fragColor;

// The fill blends over a pixel across the outline and the border over its width (the camera's
// rectangle is "pixels" high), d being the distance to the outline and signedDistance negative inside. Fill then border over the scene is one
// blend of the colour with coverage 1 − (1 − fill)(1 − border).
vec4 coverage(vec4 c, float isSolid, float isOutline, float signedDistance, float d)
{
    float pixels = max(_CameraPixelRect.w, 1.0);
    float fill = isSolid * c.a * clamp(0.5 - signedDistance * pixels, 0.0, 1.0);

    // The border stands out from a translucent fill of the same colour.
    float border = isOutline * sqrt(clamp(c.a, 0.0, 1.0)) * clamp(0.5 - (d - _OutlineWidth * 0.5) * pixels, 0.0, 1.0);
    float alpha = 1.0 - (1.0 - fill) * (1.0 - border);
    return vec4(c.rgb * alpha, alpha);
}

// Two edges from a corner, each as (distance along it from the corner, signed distance across): the
// nearer decides; where the nearest point is the corner itself, the inside is the reflex side.
vec4 edgesCoverage()
{
    vec2 a = v_Edges.xy;
    vec2 b = v_Edges.zw;
    // Past the corner the distance is to the corner itself; along the edge, across it.
    float da = length(vec2(min(a.x, 0.0), a.y));
    float db = length(vec2(min(b.x, 0.0), b.y));
    vec2 nearest = da <= db ? a : b;
    float d = min(da, db);
    bool inside = nearest.x >= 0.0 ? nearest.y < 0.0 : (v_Code & 16) != 0;
    return coverage(v_Color, float((v_Code >> 2) & 1), float((v_Code >> 3) & 1), inside ? -d : d, d);
}
