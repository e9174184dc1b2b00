/*
 * Pins the extension helpers for vectors, numbers, object trees, components, layers and rectangles
 * by their exact results, including order, rounding and what null or unknown input gives. The
 * arithmetic tests call the helpers directly. Tests that create objects first build a
 * CameraTestHost for them to live in, and several share the small hierarchy from Tree. Deferred
 * destruction finishes only when the host steps a frame, so the order of assertions and steps
 * matters there.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;
using Zanto.Designer;
using Zanto.Maths;

namespace Domora.Module.Tests.Camera;

public class ExtensionHelperTests
{
    /// <summary>
    /// The argument is cells per unit, so 4 means cells of 0.25. The value is scaled, rounded and
    /// scaled back: 0.625 * 4 = 2.5 rounds to the even 2 and gives 0.5, where rounding away from
    /// zero would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.26f, 4f, 0.25f)]
    [InlineData(0.375f, 4f, 0.5f)]
    [InlineData(0.625f, 4f, 0.5f)]
    [InlineData(-0.625f, 4f, -0.5f)]
    public void SnapRoundsCellsPerUnitWithHalvesToEven(float x, float cellsPerUnit, float snapped) =>
        Assert.Equal(new Vector3(snapped, 0f, 0f), new Vector3(x, 0f, 0f).Snap(cellsPerUnit));

    /// <summary>
    /// Here the last argument is the cell's size, not a count per unit. The offset is added before
    /// rounding and taken off afterwards: (0.26 + 0.1) / 0.5 = 0.72 rounds to 1, and 0.5 - 0.1 =
    /// 0.4. Halves again go to even, so 1.25 / 0.5 = 2.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.26f, 0f, 0.5f, 0.5f)]
    [InlineData(0.26f, 0.1f, 0.5f, 0.4f)]
    [InlineData(1.25f, 0f, 0.5f, 1f)]
    public void SnapOffsetSnapsToShiftedCellsOfTheGivenSize(float x, float offset, float cell, float snapped) =>
        Assert.Equal(snapped, new Vector3(x, 0f, 0f).SnapOffset(new Vector3(offset, 0f, 0f), cell).X, 5);

    [Fact]
    public void PerpendicularIsHorizontalAndUnitOrZeroForVerticals()
    {
        // A vertical vector has no horizontal part to turn, so the result is zero and not the NaN
        // that normalising a zero length would yield.
        Assert.Equal(Vector3.Zero, new Vector3(0f, 5f, 0f).Perpendicular());
        Assert.Equal(new Vector3(0f, 0f, 1f), new Vector3(2f, 0f, 0f).Perpendicular());
        // The y of 3 is dropped before normalising; otherwise the result would be shorter than one
        // unit.
        Assert.Equal(new Vector3(-1f, 0f, 0f), new Vector3(0f, 3f, 2f).Perpendicular());
    }

    [Fact]
    public void TheSettersReplaceOneComponent()
    {
        Assert.Equal(new Vector3(1f, 2f, 9f), new Vector2(1f, 2f).SetZ(9f));
        Assert.Equal(new Vector2(9f, 2f), new Vector2(1f, 2f).SetX(9f));
        Assert.Equal(new Vector3(1f, 9f, 3f), new Vector3(1f, 2f, 3f).SetY(9f));
        Assert.Equal(new Vector3(2f, 6f, 12f), new Vector3(1f, 2f, 3f).Scale2(new Vector3(2f, 3f, 4f)));
        Assert.Equal("x:1.5 y:-2 z:0.1", new Vector3(1.5f, -2f, 0.1f).Dump());
    }

    /// <summary>
    /// Numbers ending in 11 to 13 take "th", whatever their last digit, so 111 is "111th" while 102
    /// is "102nd". A negative number takes the suffix of its magnitude.
    /// </summary>
    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(12, "12th")]
    [InlineData(23, "23rd")]
    [InlineData(111, "111th")]
    [InlineData(102, "102nd")]
    [InlineData(-2, "-2nd")]
    public void OrdinalSuffixes(int n, string text) => Assert.Equal(text, n.DisplayWithSuffix());

    [Fact]
    public void TheConstantsAreTheirNearestFloatsExceptRad2Deg()
    {
        // Rad2Deg is one float step below the float nearest to 180/π. Replacing it with the
        // computed quotient would change results in the last bit and fail here.
        Assert.Equal(MathF.BitDecrement((float)(180.0 / Math.PI)), MathUtil.Rad2Deg);
        Assert.Equal(0.001f, MathUtil.Epsilon);
        Assert.Equal((float)(Math.PI / 6), MathUtil.SixthPi);
        Assert.Equal((float)(1 / Math.Sqrt(3)), MathUtil.Sqrt3Inv);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(0.1f, 0.2f, 0.3f, 0.4f).ToColor());
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 0.4f).ToVector4());
    }

    /// <summary>
    /// Sibling order matters: a is attached before b, so a depth-first walk visits root, a, a1, b.
    /// The order assertions below depend on it.
    /// </summary>
    private static (GameObject Root, GameObject A, GameObject A1, GameObject B) Tree()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        var a1 = new GameObject("a1");
        a1.Transform.SetParent(a.Transform);
        var b = new GameObject("b");
        b.Transform.SetParent(root.Transform);
        return (root, a, a1, b);
    }

    [Fact]
    public void ChildSearchesGoDepthFirstThroughInactiveObjects()
    {
        using var t = new CameraTestHost();
        var (root, a, a1, b) = Tree();
        // a1 sits under this inactive object and must still be found. The second "a1" under b
        // shows that the single search returns the first depth-first match and the plural one
        // returns both in that order.
        a.SetActive(false);
        var again = new GameObject("a1");
        again.Transform.SetParent(b.Transform);

        // The search tests the starting transform itself before its children.
        Assert.Same(root.Transform, root.Transform.FindChildRecursive("root"));
        Assert.Same(a1.Transform, root.Transform.FindChildRecursive("a1"));
        Assert.Null(root.Transform.FindChildRecursive("missing"));
        Assert.Equal([a1.Transform, again.Transform], root.Transform.FindChildrenRecursive("a1"));
        // A name match without the wanted component yields null.
        Assert.Null(root.Transform.FindChildRecursiveComp<MeshRenderer>("a1"));
    }

    [Fact]
    public void ComponentsAreCollectedOncePerCallInTheOrdersAsked()
    {
        using var t = new CameraTestHost();
        var (root, a, a1, b) = Tree();
        var renderers = new[] { root, a, a1, b }.Select(go => go.AddComponent<MeshRenderer>()).ToArray();
        b.SetActive(false);

        // The list already holds a1's renderer, which must be neither removed nor added twice.
        // Root and a are appended after it, and the inactive b is left out.
        var list = new List<MeshRenderer> { renderers[2] };
        root.GetComponentsInChildren(list, includeThis: true, includeInactive: false);
        Assert.Equal([renderers[2], renderers[0], renderers[1]], list);
        // A null list is accepted; the call passes by not throwing.
        root.GetComponentsInChildren<MeshRenderer>(null, true, true);

        // This variant lists children before their parent, so root comes last, and it includes the
        // inactive b.
        Assert.Equal([renderers[2], renderers[1], renderers[3], renderers[0]], root.GetComponentsInChildrenRecursive<MeshRenderer>());
    }

    [Fact]
    public void TheRecursiveBoundsEncloseEveryRenderer()
    {
        using var t = new CameraTestHost();
        var (root, a, _, b) = Tree();
        root.Transform.Position = new Vector3(7f, 0f, 0f);
        // With no renderer in the tree, the result is an empty box at the object's own position,
        // whereas a null object gives the default value.
        Assert.Equal(new Bounds(new Vector3(7f, 0f, 0f), Vector3.Zero), root.GetBoundsRecursive());
        Assert.Equal(default, ((GameObject?)null).GetBoundsRecursive());

        a.Transform.Position = new Vector3(0f, 0f, 0f);
        a.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Cube();
        b.Transform.Position = new Vector3(4f, 2f, 0f);
        var off = b.AddComponent<MeshRenderer>();
        off.Mesh = PrimitiveMeshes.Cube(2f);
        // Disabled renderers still count. This cube of size 2 around (4, 2, 0) supplies the
        // maximum (5, 3, 1) and the minimum z of -1; the unit cube at the origin supplies the
        // other minima. Root's x of 7 is left out because it has no renderer.
        off.Enabled = false;

        var bounds = root.GetBoundsRecursive();
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1f), bounds.Min);
        Assert.Equal(new Vector3(5f, 3f, 1f), bounds.Max);
        EngineObject.DestroyImmediate(root);
        Assert.Equal(default, root.GetBoundsRecursive());
    }

    [Fact]
    public void ClearingAndDestroyingChildrenDetachesThemFirst()
    {
        using var t = new CameraTestHost();
        var (root, a, _, b) = Tree();
        var remove = new GameObject("remove");
        remove.Transform.SetParent(root.Transform);

        // The child leaves its parent at once but lives until the next step, so a search by name
        // cannot find an object already due for destruction.
        root.Transform.DestroyChildrenByName("remove", immediate: false);
        Assert.Null(root.Transform.Find("remove"));
        Assert.True(remove.IsAlive);
        Assert.Same(root.Transform, root.Transform.ClearChildrenHavingName("b"));
        Assert.Equal([a.Transform], root.Transform.Children);
        t.Host.Step();
        Assert.False(remove.IsAlive || b.IsAlive);

        root.Transform.DestroyChildrenByName("a", immediate: true);
        Assert.False(a.IsAlive);
        Assert.Equal(0, root.Transform.ClearChildren().ChildCount);
    }

    private sealed class Settings : Behaviour
    {
        public int Count;
        private string _label = "";

        public string Label
        {
            get => _label;
            set => _label = value;
        }

        /// <summary>
        /// The throwing setter stands in for a property that cannot be written; the copy has to get
        /// past it and still transfer Count and Label.
        /// </summary>
        public string Refuses
        {
            get => "";
            set => throw new InvalidOperationException("read only in practice");
        }
    }

    [Fact]
    public void ACopyTakesTheDeclaredStateOfTheSameExactType()
    {
        using var t = new CameraTestHost();
        var from = new GameObject("from").AddComponent<Settings>();
        from.Count = 3;
        from.Label = "kitchen";
        var to = new GameObject("to").AddComponent<Settings>();

        Assert.Same(to, to.GetCopyOf(from));
        Assert.Equal((3, "kitchen"), (to.Count, to.Label));
        // The source must have exactly the target's type; otherwise nothing is returned.
        Assert.Null(new GameObject("other").AddComponent<MeshRenderer>().GetCopyOf(from));
    }

    [Fact]
    public void ALayerNameIsAppliedToTheWholeSubtree()
    {
        using var t = new CameraTestHost();
        var (root, a, a1, b) = Tree();
        Layers.SetName(9, "Devices");

        // Only a and its descendants change; root and b stay on layer 0.
        a.ApplyLayerRecursively("Devices");
        Assert.Equal((0, 9, 9, 0), (root.Layer, a.Layer, a1.Layer, b.Layer));
        root.ApplyLayerRecursively("UI");
        Assert.Equal((5, 5, 5, 5), (root.Layer, a.Layer, a1.Layer, b.Layer));

        Assert.Throws<ArgumentException>(() => root.ApplyLayerRecursively("Nowhere"));
        Assert.Equal(5, a1.Layer);
    }

    [Fact]
    public void RectanglesResizeAboutTheirPivotAndMeasurePointsFromIt()
    {
        using var t = new CameraTestHost(width: 1000, height: 800);
        var panel = new GameObject("panel").AddComponent<RectTransform>();
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.OffsetMin = new Vector2(-100f, -50f);
        panel.OffsetMax = new Vector2(100f, 50f);
        panel.Pivot = new Vector2(0.25f, 0f);

        // Growth is shared out by the pivot. The 200 extra width goes a quarter left and three
        // quarters right, from -100 to -150 and from 100 to 250. With a pivot y of 0, all the
        // extra height goes upwards.
        panel.SetSize(new Vector2(400f, 300f));
        Assert.Equal((400f, 300f), (panel.GetWidth(), panel.GetHeight()));
        Assert.Equal(new Vector2(-150f, -50f), panel.OffsetMin);
        Assert.Equal(new Vector2(250f, 250f), panel.OffsetMax);
        panel.SetHeight(100f);
        Assert.Equal((400f, 100f), (panel.GetWidth(), panel.GetHeight()));

        // The rectangle spans x 350 to 750 and y 350 to 450; its pivot sits a quarter along the bottom edge, at (450, 350).
        Assert.Equal(new Vector3(-10f, 20f, 0f), panel.ScreenPointToRectTransformPosition(new Vector2(440f, 370f), null));
        var cam = CameraTestHost.CameraObject(new Vector3(0f, 0f, -10f), Vector3.Zero).GetComponent<Engine.Rendering.Camera>()!;
        // The camera looks straight at the origin, which lands at the screen centre (500, 400).
        // Measured from the pivot at (450, 350), that is (50, 50).
        Assert.Equal(new Vector3(50f, 50f, 0f), panel.WorldPointToRectTransformPosition(Vector3.Zero, cam), new Vector3Comparer(1e-3f));
    }
}
