/*
 * Checks the conversion of screen points to world points on a horizontal plane, including camera
 * choice and the cases with no hit. Each test creates a HeadlessFrameRunner first, adds cameras
 * with AddCamera where it needs them, and then converts points around the screen centre.
 * Orthographic cameras looking straight down keep the expected numbers simple, because 72 pixels
 * are then one world unit.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Touch;

namespace Domora.Engine.Tests.Touch;

public class ScreenToWorldConverterTests
{
    // 1280 x 720 screen; an orthographic size of 5 shows 10 world units over 720 pixels.
    private const float PixelsPerUnit = 72f;
    private static readonly Vector2 ScreenCenter = new(640, 360);

    /// <summary>
    /// A pitch of 90 looks straight down and 0 looks level. The default tag marks the main camera,
    /// so a test that needs a second camera must pass another tag.
    /// </summary>
    private static Camera AddCamera(Vector3 position, float pitch, float yaw = 0f, bool orthographic = true, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.SetPositionAndRotation(position, Rotations.Euler(pitch, yaw, 0f));
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Compares by distance because the camera rotation leaves small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(-3f)]
    public void HeightInterceptHitsThePlaneUnderTheScreenPoint(float height)
    {
        using var host = new HeadlessFrameRunner();
        AddCamera(new Vector3(4, 20, -6), pitch: 90f);
        var converter = new ScreenToWorldConverter(ScreenConversionMode.HeightIntercept, TouchPackage.DefaultLayerMask, height);
        // Looking straight down, the screen centre lands right below the camera at the requested
        // height. Moving 72 pixels right and 144 up adds 1 to x and 2 to z, giving (5, height,
        // -4).
        AssertNear(new Vector3(4, height, -6), converter.Convert(ScreenCenter));
        AssertNear(new Vector3(5, height, -4), converter.Convert(ScreenCenter + new Vector2(PixelsPerUnit, 2 * PixelsPerUnit)));
    }

    [Fact]
    public void PerspectiveRayMeetsThePlaneAlongTheView()
    {
        using var host = new HeadlessFrameRunner();
        AddCamera(new Vector3(0, 10, 0), pitch: 45f, orthographic: false);
        // From 10 units up, a ray tilted 45 degrees down travels 10 units forward before it meets
        // the default plane at y = 0.
        AssertNear(new Vector3(0, 0, 10), new ScreenToWorldConverter().Convert(ScreenCenter));
    }

    [Fact]
    public void DeltaIsTheLaterPointMinusTheEarlier()
    {
        using var host = new HeadlessFrameRunner();
        AddCamera(new Vector3(0, 20, 0), pitch: 90f, yaw: 90f);
        // The plane height cancels out in a difference, so y is 0 although the plane lies at 1.
        var converter = new ScreenToWorldConverter(height: 1f);
        // Yawed 90 degrees, screen right is world -z and screen up is world +x.
        AssertNear(new Vector3(2, 0, -1), converter.ConvertDelta(ScreenCenter, ScreenCenter + new Vector2(PixelsPerUnit, 2 * PixelsPerUnit)));
    }

    [Fact]
    public void TheCameraOnTheGivenObjectWinsOverTheMainCamera()
    {
        using var host = new HeadlessFrameRunner();
        AddCamera(new Vector3(0, 20, 0), pitch: 90f);
        var other = AddCamera(new Vector3(50, 20, 50), pitch: 90f, tag: "Untagged");
        var converter = new ScreenToWorldConverter();
        AssertNear(new Vector3(50, 0, 50), converter.Convert(ScreenCenter, other.GameObject));
        // An object without a camera must not make the conversion fail; the expected point is the
        // ground below the main camera at (0, 20, 0).
        AssertNear(Vector3.Zero, converter.Convert(ScreenCenter, new GameObject("no camera")));
    }

    [Theory]
    [InlineData(0f, 640f, 360f)]
    [InlineData(10f, 640f, 700f)]
    [InlineData(90f, float.NaN, 360f)]
    [InlineData(90f, 640f, float.PositiveInfinity)]
    public void PointsWithoutAGroundHitGiveZero(float pitch, float x, float y)
    {
        using var host = new HeadlessFrameRunner();
        // Level (parallel to the ground), or slightly down with the point above the horizon (away from it).
        AddCamera(new Vector3(0, 10, 0), pitch, orthographic: false);
        var converter = new ScreenToWorldConverter();
        var point = new Vector2(x, y);
        Assert.False(converter.TryConvert(point, out var world));
        Assert.Equal(Vector3.Zero, world);
        Assert.Equal(Vector3.Zero, converter.Convert(point));
        // A delta needs both ends to hit. At pitch 10 the centre alone hits the ground about 56.7
        // units ahead, yet the result must be zero and not a jump of that length.
        Assert.Equal(Vector3.Zero, converter.ConvertDelta(ScreenCenter, point));
    }

    [Fact]
    public void NoCameraGivesZero()
    {
        using var host = new HeadlessFrameRunner();
        var converter = new ScreenToWorldConverter();
        // No camera was added, so there is no ray to cast and the conversion reports failure
        // instead of throwing.
        Assert.False(converter.TryConvert(ScreenCenter, out _));
        Assert.Equal(Vector3.Zero, converter.ConvertDelta(ScreenCenter, ScreenCenter + Vector2.One));
    }
}
