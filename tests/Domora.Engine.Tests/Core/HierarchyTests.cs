/*
 * Checks two values the engine keeps for the object tree: whether an object is active through its
 * parents, and a version number that changes with the tree. xUnit builds a new instance for each
 * test case, so the constructor sets up a fresh chain of four objects and a separate switched-off
 * root. The activity test plays a comma-separated script of switches and moves, then compares the
 * kept flags with Walked, which works them out again from ActiveSelf up the parents. The version
 * test applies one named change and compares the number before and after.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Text;

namespace Domora.Engine.Tests.Core;

/// <summary>What the hierarchy keeps for those who ask often: each object's activity through its parents, and a count of its changes.</summary>
public sealed class HierarchyTests : IDisposable
{
    /// <summary>
    /// Declared first because field initialisers run in order: the objects below are made without
    /// being handed a world and land in this host's.
    /// </summary>
    private readonly HeadlessFrameRunner _host = new();
    private readonly GameObject _grandparent = new("grandparent");
    private readonly GameObject _parent = new("parent");
    private readonly GameObject _child = new("child");
    private readonly GameObject _grandchild = new("grandchild");
    private readonly GameObject _off = new("switched-off root");

    public HierarchyTests()
    {
        _parent.Transform.SetParent(_grandparent.Transform);
        _child.Transform.SetParent(_parent.Transform);
        _grandchild.Transform.SetParent(_child.Transform);
        _off.SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("parent off", false, false)]
    [InlineData("grandparent off", false, false)]
    [InlineData("grandparent off, on", true, true)]
    [InlineData("child off", true, false)]
    [InlineData("child off, grandparent off, grandparent on", true, false)]
    [InlineData("grandparent off, child off, grandparent on", true, false)]
    [InlineData("parent off, child to the root", false, true)]
    [InlineData("child under the switched-off root", true, false)]
    [InlineData("parent under the switched-off root", false, false)]
    [InlineData("parent under the switched-off root, back", true, true)]
    [InlineData("switched-off root on, child under it", true, true)]
    [InlineData("parent off, child under the switched-off root, root on", false, true)]
    public void ActivityThroughTheParentsFollowsEverySwitchAndMove(string steps, bool parentActive, bool childActive)
    {
        // Later steps build on earlier ones: in "grandparent off, on" the bare "on" switches the
        // grandparent back on. After "child off, grandparent off, grandparent on" the child's own
        // switch is still off, so the parent ends active and the child does not.
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "parent off": _parent.SetActive(false); break;
                case "grandparent off": _grandparent.SetActive(false); break;
                case "on" or "grandparent on": _grandparent.SetActive(true); break;
                case "child off": _child.SetActive(false); break;
                case "child to the root": _child.Transform.SetParent(null); break;
                case "child under the switched-off root" or "child under it": _child.Transform.SetParent(_off.Transform); break;
                case "parent under the switched-off root": _parent.Transform.SetParent(_off.Transform); break;
                case "back": _parent.Transform.SetParent(_grandparent.Transform); break;
                case "switched-off root on" or "root on": _off.SetActive(true); break;
                // A misspelt step fails the case here instead of being passed over and leaving the
                // tree as it was.
                default: throw new ArgumentException(step);
            }
        }

        Assert.Equal(parentActive, _parent.ActiveInHierarchy);
        Assert.Equal(childActive, _child.ActiveInHierarchy);
        // Goes beyond the two expected values: no step touches the grandchild itself, so its flag
        // can change only through an ancestor.
        foreach (var go in new[] { _grandparent, _parent, _child, _grandchild, _off })
        {
            Assert.True(Walked(go) == go.ActiveInHierarchy, $"{go.Name} after \"{steps}\"");
        }
    }

    [Theory]
    [InlineData("object made", true)]
    [InlineData("object destroyed", true)]
    [InlineData("component added", true)]
    [InlineData("component destroyed", true)]
    [InlineData("switched off", true)]
    [InlineData("moved to another parent", true)]
    [InlineData("moved to another layer", true)]
    [InlineData("kept through scene loads", true)]
    [InlineData("moved", false)]
    [InlineData("renamed", false)]
    [InlineData("switched on though on", false)]
    [InlineData("put on its own layer", false)]
    [InlineData("text changed", false)]
    public void TheHierarchyVersionChangesWithWhatAWalkFindsAndNothingElse(string change, bool changes)
    {
        // Added for every case before the version is read, since adding a component changes the
        // version too.
        var text = _child.AddComponent<TextElement>();
        var before = _host.World.HierarchyVersion;
        switch (change)
        {
            case "object made": _ = new GameObject("new"); break;
            // Immediate, because a plain Destroy waits for the end of a frame and none is stepped
            // here.
            case "object destroyed": EngineObject.DestroyImmediate(_grandchild); break;
            case "component added": _grandchild.AddComponent<TextElement>(); break;
            case "component destroyed": EngineObject.DestroyImmediate(text); break;
            case "switched off": _child.SetActive(false); break;
            case "moved to another parent": _child.Transform.SetParent(_grandparent.Transform); break;
            case "moved to another layer": _child.Layer = 5; break;
            // Expected to count although no parent or switch differs: the object goes over to the
            // persistent scene.
            case "kept through scene loads": EngineObject.DontDestroyOnLoad(_grandparent); break;
            case "moved": _child.Transform.Position = new Vector3(1f, 2f, 3f); break;
            case "renamed": _child.Name = "renamed"; break;
            case "switched on though on": _child.SetActive(true); break;
            case "put on its own layer": _child.Layer = _child.Layer; break;
            case "text changed": text.Text = "客厅"; break;
        }

        // Asks whether the number moved, not by how much, so one change may raise it several
        // times.
        Assert.Equal(changes, _host.World.HierarchyVersion != before);
    }

    // What the activity through the parents is, found the long way.
    private static bool Walked(GameObject go) => go.ActiveSelf && (go.Transform.Parent is null || Walked(go.Transform.Parent.GameObject));
}
