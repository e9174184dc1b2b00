using System.Numerics;
using Domora.Engine.Rendering;

namespace Zanto.Tests;

public sealed class IconLayerTests
{
    /// <summary>
    /// Through a flight into the whole house, each frame's icons stand over their devices as that frame's
    /// camera sees them, not a frame behind. Without names, every icon keeps its device's column on screen.
    /// </summary>
    [Fact]
    public void IconsFollowTheCameraInTheFrameItMoves()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withRig: true);
        w.Logic.UpdateSetting(Newtonsoft.Json.Linq.JObject.Parse("""{"showRoomNames":false}"""));
        w.Host.Step(2);
        w.Logic.WholeHouseEnter();

        var camera = Camera.Main!;
        var moved = 0f;
        var previous = camera.ViewProjectionMatrix;
        for (var frame = 0; frame < 40; frame++)
        {
            w.Host.Step();
            var viewProjection = camera.ViewProjectionMatrix;
            foreach (var device in w.Scene.Devices.Values.Where(d => d.Icon.Drawn))
            {
                var at = Screen(viewProjection, device.Object.Transform.Position);
                var icon = Screen(viewProjection, device.Icon.Transform.Position);

                // Icons kept inside the frame leave their column; so do those whose column stays off screen.
                if (at.X > 100f && at.X < 700f)
                {
                    Assert.True(MathF.Abs(icon.X - at.X) < 0.5f, $"frame {frame}: {device.Data.Id}'s icon at x {icon.X}, its device at {at.X}");
                    moved = MathF.Max(moved, MathF.Abs(at.X - Screen(previous, device.Object.Transform.Position).X));
                }
            }

            previous = viewProjection;
        }

        Assert.True(moved > 2f, $"the devices moved at most {moved} px a frame");
    }

    private static Vector2 Screen(in Matrix4x4 viewProjection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector2((clip.X / clip.W + 1f) * 400f, (clip.Y / clip.W + 1f) * 300f);
    }
}
