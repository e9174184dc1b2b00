/*
 * Checks that each floor's slab, walls and rooms are drawn as one merged mesh, and that the merge
 * follows changes to its parts. A part in the merge has its own renderer disabled, and a selected
 * room leaves the merge and draws itself. The helpers find a part's vertex range in the merge and
 * compare its colours or positions with the part's own. The last test covers device bodies, which
 * share a material while they look alike.
 */
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Scene;

namespace Zanto.Tests;

/// <summary>A floor's slab, walls and rooms are drawn merged, with the colours tinting, dimming and selection put on them.</summary>
public sealed class FloorGeometryTests
{
    /// <summary>
    /// Lists the parts that still draw themselves. An empty result means the merge draws them all.
    /// </summary>
    private static IEnumerable<MeshRenderer> DrawnParts(HouseScene scene, FloorView floor) =>
        new[] { floor.Slab }
            .Concat(scene.Walls.Where(w => w.Data.FloorId == floor.Data.Id).Select(w => w.Renderer))
            .Concat(scene.Rooms.Values.Where(r => r.Data.FloorId == floor.Data.Id).Select(r => r.Surface))
            .Where(r => r.Enabled);

    /// <summary>The merged vertex colours of a part.</summary>
    private static Color[] MergedColours(FloorView floor, MeshRenderer part)
    {
        var index = floor.Geometry.PartOf(part);
        var merged = floor.Geometry.Merged.Single();
        // Parts of the merge refer to their source by index, so the renderer is first turned into
        // its index. Single fails if the part is absent or was merged twice.
        var range = merged.Parts.Single(p => p.Source == index);
        Assert.Equal(part.Mesh!.Vertices.Length, range.VertexCount);
        // Colours run parallel to vertices, so a part's vertex range also selects its colours.
        return merged.Mesh.Colors[range.VertexStart..(range.VertexStart + range.VertexCount)];
    }

    [Fact]
    public void EachFloorDrawsItsSlabWallsAndRoomsAsOneMergedMesh()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        foreach (var floor in w.Scene.FloorOrder)
        {
            Assert.Empty(DrawnParts(w.Scene, floor));
            var merged = Assert.Single(floor.Geometry.Renderers);
            Assert.True(merged.Enabled);
            Assert.Same(floor.Root.Transform, merged.Transform.Parent);
            // One for the slab, plus the floor's walls and rooms.
            var parts = 1 + w.Scene.Walls.Count(v => v.Data.FloorId == floor.Data.Id) + w.Scene.Rooms.Values.Count(r => r.Data.FloorId == floor.Data.Id);
            Assert.Equal(parts, MergedParts(w.Scene, floor));
        }
    }

    /// <summary>How many of the floor's slab, walls and rooms are parts of the merge, each placed as its own renderer would draw it.</summary>
    private static int MergedParts(HouseScene scene, FloorView floor)
    {
        var merged = floor.Geometry.Merged.Single();
        var parts = new[] { floor.Slab }
            .Concat(scene.Walls.Where(w => w.Data.FloorId == floor.Data.Id).Select(w => w.Renderer))
            .Concat(scene.Rooms.Values.Where(r => r.Data.FloorId == floor.Data.Id).Select(r => r.Surface));
        return parts.Count(p =>
        {
            var range = merged.Parts.SingleOrDefault(r => r.Source == floor.Geometry.PartOf(p));
            // Takes a vertex from the part's space to the world and then into the floor root's
            // space, in which the merged mesh is stored because its renderer hangs under that
            // root.
            var local = p.Transform.LocalToWorldMatrix * floor.Root.Transform.WorldToLocalMatrix;
            // A part counts only if its vertex number agrees and each moved vertex has a merged
            // one within 0.0001. The order of vertices is not compared.
            return range.VertexCount == p.Mesh!.Vertices.Length
                && p.Mesh.Vertices.All(v => merged.Mesh.Vertices.AsSpan(range.VertexStart, range.VertexCount).ToArray()
                    .Any(m => System.Numerics.Vector3.Distance(m, System.Numerics.Vector3.Transform(v, local)) < 1e-4f));
        });
    }

    [Fact]
    public void ASelectedRoomIsDrawnOnItsOwnInItsTintAndReturnsToTheMergeWhenLetGo()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var floor = w.Scene.Floors["f1"];
        var kitchen = w.Scene.Rooms["r-kitchen"];
        // Taken while nothing is selected, so it is the size of the full merge.
        var verticesAll = floor.Geometry.Renderers.Single().Mesh!.Vertices.Length;
        var colour = kitchen.Surface.SharedMaterial!.GetColor("_Color");

        w.Scene.Select("r-kitchen", null);
        Assert.Equal([kitchen.Surface], DrawnParts(w.Scene, floor));
        Assert.NotEqual(colour, kitchen.Surface.SharedMaterial!.GetColor("_Color"));
        // The merge must shrink by exactly the kitchen's vertices, or the room would be drawn
        // twice or another part lost.
        Assert.Equal(verticesAll - kitchen.Surface.Mesh!.Vertices.Length, floor.Geometry.Renderers.Single().Mesh!.Vertices.Length);

        w.Scene.Select(null, null);
        Assert.Empty(DrawnParts(w.Scene, floor));
        Assert.Equal(verticesAll, floor.Geometry.Renderers.Single().Mesh!.Vertices.Length);
        // The room must come back in its untinted colour, so the selection tint may not stay
        // behind in the merged vertices.
        Assert.All(MergedColours(floor, kitchen.Surface), c => Assert.Equal(colour, c));
    }

    [Fact]
    public void DimmingRecoloursTheMergeAsItRecoloursEachPart()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var floor = w.Scene.Floors["f1"];
        var wall = w.Scene.Walls.First(v => v.Data.FloorId == "f1").Renderer;
        var room = w.Scene.Rooms.Values.First(r => r.Data.FloorId == "f1").Surface;
        // One vertex stands for each part, as a part has a single colour throughout.
        var lit = (MergedColours(floor, wall)[0], MergedColours(floor, room)[0], MergedColours(floor, floor.Slab)[0]);

        w.Logic.IlluminationSceneEnter();
        foreach (var part in new[] { wall, room, floor.Slab })
        {
            // The parts' own materials still carry the current colour while their renderers are
            // off, and the merged vertices must match them.
            Assert.All(MergedColours(floor, part), c => Assert.Equal(part.SharedMaterial!.GetColor("_Color"), c));
        }

        Assert.True(MergedColours(floor, wall)[0].R < lit.Item1.R / 2f);
        w.Logic.WholeHouseEnter();
        Assert.Equal(lit, (MergedColours(floor, wall)[0], MergedColours(floor, room)[0], MergedColours(floor, floor.Slab)[0]));
    }

    /// <summary>
    /// Needs at least two lights, since the checks on the others would pass on an empty list.
    /// </summary>
    [Fact]
    public void DeviceBodiesThatLookAlikeShareOneMaterialAndPartWhenTheirStatesDiffer()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var lights = w.Scene.Devices.Values.Where(d => d.Data.Type == Layout.DeviceType.Light).ToList();
        var off = new Layout.DeviceState();
        foreach (var light in lights)
        {
            // Puts the lights in the same state first, so that they have one look to share.
            w.Scene.SetDeviceState(light.Data.Id, off);
        }

        Assert.Single(lights.Select(l => l.Body.SharedMaterial).Distinct());
        var shared = lights[0].Body.SharedMaterial!;
        var colour = shared.GetColor("_Color");

        w.Scene.SetDeviceState(lights[0].Data.Id, new Layout.DeviceState { On = true, Color = new Color(1f, 0f, 0f, 1f), Brightness = 100 });
        Assert.NotSame(shared, lights[0].Body.SharedMaterial);
        Assert.All(lights.Skip(1), l => Assert.Same(shared, l.Body.SharedMaterial));
        // The changed light must get another material. Recolouring the shared one would turn the
        // other lights red as well.
        Assert.Equal(colour, shared.GetColor("_Color"));
        Assert.True(EngineObject.Alive(shared));
    }
}
