using System.Numerics;

namespace Domora.Engine.Maths;

/// <summary>A half line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the horizontal plane at height <paramref name="y"/>, or null when the ray runs parallel to it or away from it.</summary>
    public float? IntersectHorizontalPlane(float y)
    {
        if (MathF.Abs(Direction.Y) < 1e-8f)
        {
            return null;
        }

        var t = (y - Origin.Y) / Direction.Y;
        return t >= 0f ? t : null;
    }
}
