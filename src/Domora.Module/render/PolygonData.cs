using Domora.Engine.Maths;
using System.Numerics;

/// <summary>One polygon of the batched overlay, as the house logic last gave it.</summary>
public sealed class PolygonData
{
    /// <summary>World-space corners: the caller's own array, read again every frame.</summary>
    public Vector3[]? worldCorners;

    public Color color;

    public bool isOutline;

    public bool isSolid;

    public object key;

    /// <summary>Drawing order: a higher number was updated later and draws on top.</summary>
    public long sort;

    public PolygonData(object key, Vector3[]? worldCorners, Color color, bool isOutline, bool isSolid, long sort)
    {
        this.key = key;
        this.worldCorners = worldCorners;
        this.color = color;
        this.isOutline = isOutline;
        this.isSolid = isSolid;
        this.sort = sort;
    }
}
