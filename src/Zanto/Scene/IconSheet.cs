using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Zanto.Scene;

/// <summary>The pictures a device icon can show; a curtain's picture comes in eleven steps of openness.</summary>
public enum IconPicture
{
    BulbOn,
    BulbOff,
    LockClosed,
    LockOpen,
    Camera,
    Sensor,
    AirConditioner,
    Socket,
    Alarm,

    /// <summary>The backing's round end pieces and middle strip.</summary>
    Pill,

    /// <summary>A closed curtain; <c>CurtainClosed + k</c> is open k tenths.</summary>
    CurtainClosed,
}

/// <summary>
/// The house's own icon pictures, drawn once into one texture when a house is built: light shapes
/// on clear pixels, their details in a darker shade, so a material's colour tints each one to its state.
/// </summary>
public sealed class IconSheet
{
    public const int CurtainSteps = 10;

    private const int Cell = 48;
    private const int Columns = 8;
    private const int Samples = 4;
    private static readonly int PictureCount = (int)IconPicture.CurtainClosed + CurtainSteps + 1;
    private static readonly int Rows = (PictureCount + Columns - 1) / Columns;

    // Drawn once per process: every house's texture copies the same pixels.
    private static readonly Lazy<byte[]> Drawn = new(Draw);

    public IconSheet()
    {
        Texture = new Texture2D(Columns * Cell, Rows * Cell) { Name = "House icons" };
        Drawn.Value.CopyTo(Texture.Pixels, 0);
        Texture.Apply();
    }

    public Texture2D Texture { get; }

    /// <summary>The picture for a curtain open by <paramref name="open"/> (0..1), to the nearest tenth.</summary>
    public static IconPicture Curtain(float open) =>
        IconPicture.CurtainClosed + (int)MathF.Round(Math.Clamp(open, 0f, 1f) * CurtainSteps);

    /// <summary>The picture's texture rectangle (u, v from the bottom-left, width, height).</summary>
    public Rect UvRect(IconPicture picture)
    {
        var i = (int)picture;
        var column = i % Columns;
        var row = i / Columns;
        return new Rect((float)column / Columns, 1f - ((row + 1f) / Rows), 1f / Columns, 1f / Rows);
    }

    /// <summary>Makes <paramref name="mesh"/> a square quad in the x-y plane, <paramref name="size"/> across, centred on the origin, showing the picture upright from -z.</summary>
    public void SetQuad(Mesh mesh, IconPicture picture, float size)
    {
        var h = size / 2f;
        var r = UvRect(picture);
        mesh.Vertices = [new(-h, -h, 0f), new(h, -h, 0f), new(h, h, 0f), new(-h, h, 0f)];
        mesh.SetUv([new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax)]);
        mesh.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
    }

    /// <summary>
    /// A rounded bar from <paramref name="left"/> to <paramref name="right"/> and <paramref name="height"/>
    /// tall, centred on y = 0: two half-round ends and a stretched middle, so the ends stay round.
    /// </summary>
    public void SetPill(Mesh mesh, float left, float right, float height)
    {
        var r = UvRect(IconPicture.Pill);
        var h = height / 2f;
        var uMid = r.X + (r.Width / 2f);
        float[] xs = [left, left + h, MathF.Max(left + h, right - h), MathF.Max(left + h, right - h) + h];
        float[] us = [r.X, uMid, uMid, r.XMax];
        var vertices = new Vector3[8];
        var uv = new Vector2[8];
        for (var i = 0; i < 4; i++)
        {
            vertices[i] = new Vector3(xs[i], -h, 0f);
            vertices[i + 4] = new Vector3(xs[i], h, 0f);
            uv[i] = new Vector2(us[i], r.Y);
            uv[i + 4] = new Vector2(us[i], r.YMax);
        }

        mesh.Vertices = vertices;
        mesh.SetUv(uv);
        mesh.SetNormals([.. Enumerable.Repeat(-Vector3.UnitZ, 8)]);
        mesh.SetTriangles([0, 5, 1, 0, 4, 5, 1, 6, 2, 1, 5, 6, 2, 7, 3, 2, 6, 7]);
    }

    public void Destroy() => EngineObject.Destroy(Texture);

    // A shape covers points of the unit cell (x right, y up) in one shade; later shapes paint over earlier ones.
    private readonly record struct Shape(Func<float, float, bool> Covers, float Shade);

    private static byte[] Draw()
    {
        var pixels = new byte[Columns * Cell * Rows * Cell * 4];
        for (var i = 0; i < PictureCount; i++)
        {
            Paint(pixels, i, Shapes((IconPicture)i));
        }

        return pixels;
    }

    private static void Paint(byte[] pixels, int index, Shape[] shapes)
    {
        var x0 = index % Columns * Cell;
        var yTop = (Rows - 1 - (index / Columns)) * Cell;
        for (var py = 0; py < Cell; py++)
        {
            for (var px = 0; px < Cell; px++)
            {
                float covered = 0f, shade = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var x = (px + ((sx + 0.5f) / Samples)) / Cell;
                        var y = (py + ((sy + 0.5f) / Samples)) / Cell;
                        for (var s = shapes.Length - 1; s >= 0; s--)
                        {
                            if (shapes[s].Covers(x, y))
                            {
                                covered++;
                                shade += shapes[s].Shade;
                                break;
                            }
                        }
                    }
                }

                var g = (byte)MathF.Round(255f * (covered > 0f ? shade / covered : 1f));
                var i = (((yTop + py) * Columns * Cell) + x0 + px) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2]) = (g, g, g);
                pixels[i + 3] = (byte)MathF.Round(255f * covered / (Samples * Samples));
            }
        }
    }

    private static Shape[] Shapes(IconPicture picture) => picture switch
    {
        IconPicture.BulbOn => [.. Rays(), .. Bulb()],
        IconPicture.BulbOff => [.. Bulb(), new(Ring(0.5f, 0.6f, 0.2f, 0.13f), 0.75f)],
        IconPicture.LockClosed => [new(Ring(0.5f, 0.55f, 0.2f, 0.12f), 0.6f), new(Box(0.3f, 0.4f, 0.38f, 0.58f), 0.6f), new(Box(0.62f, 0.4f, 0.7f, 0.58f), 0.6f), .. LockBody()],
        IconPicture.LockOpen => [new(Ring(0.5f, 0.72f, 0.2f, 0.12f), 0.6f), new(Box(0.3f, 0.4f, 0.38f, 0.74f), 0.6f), .. LockBody()],
        IconPicture.Camera => [new(Box(0.36f, 0.12f, 0.46f, 0.36f), 0.6f), new(Box(0.1f, 0.34f, 0.66f, 0.72f), 1f), new(Box(0.66f, 0.42f, 0.9f, 0.64f), 0.7f), new(Circle(0.24f, 0.6f, 0.055f), 0.4f)],
        IconPicture.Sensor => [new(Arc(0.5f, 0.3f, 0.5f, 0.42f), 0.8f), new(Arc(0.5f, 0.3f, 0.34f, 0.26f), 0.9f), new(Circle(0.5f, 0.3f, 0.14f), 1f)],
        IconPicture.AirConditioner => [new(Box(0.08f, 0.46f, 0.92f, 0.84f), 1f), new(Box(0.18f, 0.52f, 0.82f, 0.56f), 0.55f), new(Box(0.27f, 0.12f, 0.33f, 0.38f), 1f), new(Box(0.47f, 0.08f, 0.53f, 0.38f), 1f), new(Box(0.67f, 0.12f, 0.73f, 0.38f), 1f)],
        IconPicture.Socket => [new(Box(0.16f, 0.16f, 0.84f, 0.84f), 1f), new(Circle(0.38f, 0.56f, 0.07f), 0.4f), new(Circle(0.62f, 0.56f, 0.07f), 0.4f), new(Box(0.45f, 0.26f, 0.55f, 0.38f), 0.4f)],
        IconPicture.Alarm => [new(Triangle(), 1f), new(Box(0.45f, 0.36f, 0.55f, 0.68f), 0.35f), new(Circle(0.5f, 0.25f, 0.055f), 0.35f)],
        IconPicture.Pill => [new(Circle(0.5f, 0.5f, 0.5f), 1f)],
        _ => CurtainShapes((int)picture - (int)IconPicture.CurtainClosed),
    };

    private static Shape[] Bulb() => [new(Circle(0.5f, 0.6f, 0.26f), 1f), new(Box(0.38f, 0.38f, 0.62f, 0.46f), 1f), new(Box(0.39f, 0.14f, 0.61f, 0.36f), 0.6f)];

    private static IEnumerable<Shape> Rays()
    {
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            yield return new Shape(Segment(new Vector2(0.5f, 0.6f) + (d * 0.34f), new Vector2(0.5f, 0.6f) + (d * 0.46f), 0.035f), 1f);
        }
    }

    private static Shape[] LockBody() => [new(Box(0.24f, 0.1f, 0.76f, 0.5f), 1f), new(Circle(0.5f, 0.32f, 0.07f), 0.45f), new(Box(0.47f, 0.16f, 0.53f, 0.3f), 0.45f)];

    // A window between two curtain panels: the panels narrow to a gathered strip as the curtain opens.
    private static Shape[] CurtainShapes(int tenths)
    {
        var open = tenths / (float)CurtainSteps;
        var panel = 0.05f + (0.3f * (1f - open));
        return
        [
            new(Box(0.14f, 0.1f, 0.86f, 0.82f), 0.45f),
            new(Box(0.14f, 0.1f, 0.14f + panel, 0.82f), 1f),
            new(Box(0.86f - panel, 0.1f, 0.86f, 0.82f), 1f),
            new(Box(0.08f, 0.82f, 0.92f, 0.9f), 0.6f),
        ];
    }

    private static Func<float, float, bool> Box(float x0, float y0, float x1, float y1) => (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    private static Func<float, float, bool> Circle(float cx, float cy, float r) => (x, y) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r;

    private static Func<float, float, bool> Ring(float cx, float cy, float outer, float inner) => (x, y) => InRing(x, y, cx, cy, outer, inner);

    // The upper quarter-fans of a ring: the waves a sensor sends. The ring is tested in place: a closure
    // made per sub-sample was megabytes of start-up garbage.
    private static Func<float, float, bool> Arc(float cx, float cy, float outer, float inner) => (x, y) =>
        InRing(x, y, cx, cy, outer, inner) && MathF.Abs(x - cx) <= (y - cy) * 1.2f;

    private static bool InRing(float x, float y, float cx, float cy, float outer, float inner)
    {
        var d = ((x - cx) * (x - cx)) + ((y - cy) * (y - cy));
        return d <= outer * outer && d >= inner * inner && y >= cy;
    }

    private static Func<float, float, bool> Triangle() => (x, y) => y >= 0.1f && y <= 0.88f && MathF.Abs(x - 0.5f) <= (0.88f - y) * 0.52f;

    private static Func<float, float, bool> Segment(Vector2 a, Vector2 b, float radius) => (x, y) =>
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t)) <= radius * radius;
    };
}
