/*
 * Sends pointer input through the host's queue to a house seen by a camera, then checks the
 * selection in the scene and the messages sent out. Screen turns a world point into the pixel to
 * press, and Click spreads the press and release over stepped frames. Tests that aim at a device's
 * picture step a frame first, since its position is only laid out then. The floor test skips the
 * input queue and asks the loader directly what a point hits.
 */
using System.Numerics;
using Domora.Engine.Input;
using Domora.Engine.Rendering;
using Newtonsoft.Json.Linq;

namespace Zanto.Tests;

public sealed class PickingTests
{
    [Fact]
    public void ATapOnARoomSelectsItAndOpensItWithItsDevices()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withCamera: true);

        Click(w, Screen(new Vector3(4.5f, 0f, -3f)));

        Assert.Equal("r-bath1", w.Scene.SelectedRoomId);
        // Single also fails when the message was sent twice, so one tap must open the room exactly
        // once.
        var (_, parameter) = w.Sent.Single(s => s.Method == "OpenRoom");
        Assert.Equal("r-bath1", (string?)parameter!["roomId"]);
        Assert.Equal(["sensor-bath"], parameter["dids"]!.Values<string>());
    }

    [Fact]
    public void ATapOnADevicesPictureOpensItsCard()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withCamera: true);

        // The pictures are laid out in a frame's late update, over the plan just beyond the camera's near plane.
        w.Host.Step();
        Click(w, Screen(w.Scene.Devices["light-living"].Icon.Transform.Position));

        Assert.Equal("light-living", w.Scene.SelectedDeviceId);
        var (_, parameter) = w.Sent.Single(s => s.Method == "OpenCard");
        Assert.Equal(["light-living"], parameter!["dids"]!.Values<string>());
        // The picture lies over the plan, so the tap must stop at it and not reach the room as
        // well.
        Assert.DoesNotContain(w.Sent, s => s.Method == "OpenRoom");
    }

    [Fact]
    public void ATapOnAnIconOthersMergedIntoOpensTheCardsOfThemAll()
    {
        // Every ground-floor device on one spot: too many to lay apart, so some merge into a count.
        var house = HouseWorld.SampleHouse();
        foreach (var device in house["devices"]!.Where(d => (string?)d["room"] is "r-living" or "r-kitchen" or "r-dining" or "r-bath1"))
        {
            device["position"] = new JArray(3f, 1f, 2f);
        }

        using var w = new HouseWorld(house, withCamera: true);
        w.Host.Step();
        // Single requires that the devices left over gather on one icon; counts on two icons would
        // throw here.
        var host = w.Scene.Devices.Values.Single(d => d.Icon.MergedCount > 0);
        // Read before the click, which steps further frames.
        var merged = host.Icon.MergedCount;

        Click(w, Screen(host.Icon.Transform.Position));

        var (_, parameter) = w.Sent.Single(s => s.Method == "OpenCard");
        var ids = parameter!["dids"]!.Values<string>().ToArray();
        Assert.Equal(host.Data.Id, ids[0]);
        // The card lists the host and those merged into it: a count of 3 needs 4 different ids,
        // and a repeated id does not help reach it.
        Assert.Equal(merged + 1, ids.Distinct().Count());
    }

    [Fact]
    public void OnlyTheShownFloorsArePicked()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withCamera: true);

        // From above, the study (upstairs) covers the kitchen; with the ground floor shown the kitchen is hit.
        var point = Screen(new Vector3(2f, 0f, 1f));
        Assert.Equal("r-kitchen", w.Loader.Tap(point).Room!.Data.Id);
        // No frame is stepped before the next tap, so the floor change must already count for
        // picking by then.
        w.Logic.ChangeFloor(JObject.Parse("""{"floorId":"f2"}"""));
        Assert.Equal("r-study", w.Loader.Tap(point).Room!.Data.Id);
    }

    [Fact]
    public void ATapBesideTheHouseSelectsNothingAndTellsTheHostNothing()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withCamera: true);

        Click(w, Screen(new Vector3(9f, 0f, 0f)));

        Assert.Null(w.Scene.SelectedRoomId);
        Assert.DoesNotContain(w.Sent, s => s.Method is "OpenRoom" or "OpenCard");
    }

    [Fact]
    public void ALongPressOnADevicesPictureGivesHapticFeedbackAndNoCard()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withCamera: true);
        w.Host.Step();
        var at = Screen(w.Scene.Devices["light-living"].Icon.Transform.Position);

        w.Host.Input.Enqueue(new MouseMoveEvent(at));
        w.Host.Input.Enqueue(new MouseButtonEvent(0, true, at));
        // Holding the button for 60 steps without moving is what sets this apart from Click, which
        // releases after one.
        w.Host.Step(60);
        w.Host.Input.Enqueue(new MouseButtonEvent(0, false, at));
        w.Host.Step(2);

        var (_, parameter) = w.Sent.Single(s => s.Method == "TriggerHapticFeedback");
        Assert.Equal("1", (string?)parameter!["iosType"]);
        // Checked after the release, which must not be taken for a tap once the long press has
        // fired.
        Assert.DoesNotContain(w.Sent, s => s.Method == "OpenCard");
    }

    /// <summary>
    /// Needs a world built with a camera, as Camera.Main is used without a null check; the
    /// projected depth is dropped.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The step between press and release puts them in different frames, and the last two let the
    /// release take effect.
    /// </summary>
    private static void Click(HouseWorld w, Vector2 at)
    {
        w.Host.Input.Enqueue(new MouseMoveEvent(at));
        w.Host.Input.Enqueue(new MouseButtonEvent(0, true, at));
        w.Host.Step();
        w.Host.Input.Enqueue(new MouseButtonEvent(0, false, at));
        w.Host.Step(2);
    }
}
