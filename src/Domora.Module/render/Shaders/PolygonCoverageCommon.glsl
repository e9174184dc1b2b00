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
flat in vec3 v_Strength;
in vec4 v_Edges;

out vec4 fragColor;

// The fill blends over a pixel across the outline and the border over its width, d being the
// distance to the outline in pixels and signedDistance negative inside; fill is the fill's strength,
// border the border's, borderEnd half the border's width in pixels plus half a pixel. Fill then
// border over the scene is one blend of the colour with coverage 1 − (1 − fill)(1 − border).
vec4 blendedCoverage(vec3 rgb, float fill, float border, float borderEnd, float signedDistance, float d)
{
    float f = fill * clamp(0.5 - signedDistance, 0.0, 1.0);
    float b = border * clamp(borderEnd - d, 0.0, 1.0);
    float alpha = 1.0 - (1.0 - f) * (1.0 - b);
    return vec4(rgb * alpha, alpha);
}

// The same for a colour and its flags, with distances in units of the view's height.
vec4 coverage(vec4 c, float isSolid, float isOutline, float signedDistance, float d)
{
    float pixels = max(_CameraPixelRect.w, 1.0);
    return blendedCoverage(c.rgb, isSolid * c.a, isOutline * sqrt(clamp(c.a, 0.0, 1.0)), _OutlineWidth * 0.5 * pixels + 0.5, signedDistance * pixels, d * pixels);
}

// Two edges from a corner, each as (distance along it from the corner, signed distance across) in
// pixels: the nearer decides; where the nearest point is the corner itself, the inside is the reflex side.
vec4 edgesCoverage()
{
    vec2 a = v_Edges.xy;
    vec2 b = v_Edges.zw;
    // Past the corner the distance is to the corner itself; along the edge, across it.
    vec2 fromA = vec2(min(a.x, 0.0), a.y);
    vec2 fromB = vec2(min(b.x, 0.0), b.y);
    float da2 = dot(fromA, fromA);
    float db2 = dot(fromB, fromB);
    vec2 nearest = da2 <= db2 ? a : b;
    float d = sqrt(min(da2, db2));
    bool inside = nearest.x >= 0.0 ? nearest.y < 0.0 : (v_Code & 16) != 0;
    return blendedCoverage(v_Color.rgb, v_Strength.x, v_Strength.y, v_Strength.z, inside ? -d : d, d);
}
