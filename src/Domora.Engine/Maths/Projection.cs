using System.Numerics;

namespace Domora.Engine.Maths;

/// <summary>
/// Projection matrices in System.Numerics' row-vector form (<c>clip = v * M</c>) for a camera that
/// looks along its own +z, mapping depth to the OpenGL clip range [-w, w].
/// </summary>
public static class Projection
{
    /// <summary>Perspective projection with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * Rotations.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    /// <summary>Orthographic projection of the box [left, right] × [bottom, top] × [near, far].</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4
        {
            M11 = 2f / (right - left),
            M22 = 2f / (top - bottom),
            M33 = 2f / (far - near),
            M41 = -(right + left) / (right - left),
            M42 = -(top + bottom) / (top - bottom),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
    }

    /// <summary>Element-by-element blend of two matrices, <paramref name="t"/> clamped to [0, 1].</summary>
    public static Matrix4x4 Lerp(Matrix4x4 from, Matrix4x4 to, float t) => Matrix4x4.Lerp(from, to, Math.Clamp(t, 0f, 1f));
}
