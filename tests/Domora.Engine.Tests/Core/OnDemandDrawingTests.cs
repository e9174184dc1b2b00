/*
 * Checks that the engine renders when something visible has changed and otherwise steps without
 * drawing. The constructor replaces the world's render callback with a counter, builds a camera, a
 * light and a cube, and steps until the scene is still, so each test starts from a settled
 * picture. A test then makes a change, steps, and compares the counter with its earlier value.
 * StepWhileDrawing gives the number of frames drawn, so a result of 0 means the scene had already
 * come to rest. Tweens, overlay content and continuous rendering are checked the same way.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Input;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Domora.Engine.Tweening;

namespace Domora.Engine.Tests.Core;

/// <summary>Which frames draw: those after a change of what is on screen, and no others.</summary>
public sealed class OnDemandDrawingTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    private readonly MeshRenderer _cube;
    private readonly Camera _camera;
    private readonly Light _light;
    private int _renders;

    public OnDemandDrawingTests()
    {
        // Set before the scene is built and settled, so _renders goes up once for each frame that
        // draws. Tests compare it with an earlier reading, not with zero.
        _host.World.RenderCameras = () => _renders++;
        _camera = SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        _light = SceneObjects.CreateDirectionalLight(new Vector3(0f, -1f, 0f));
        _cube = SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Red));
        _host.StepWhileDrawing(10);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Changes() =>
    [
        "host call moves an object",
        "material colour",
        "mesh vertices",
        "object layer",
        "renderer disabled",
        "object deactivated",
        "object destroyed",
        "camera background",
        "light intensity",
        "text changed",
        "screen resized",
        "mouse moved",
        "explicit mark",
        "feature check",
    ];

    [Fact]
    public void AStillSceneDrawsItsFirstFrameAndThenStepsWithoutDrawing()
    {
        // A host of its own, because _host has already drawn its first frame in the constructor.
        // Of 60 frames one is drawn and 59 are skipped, which add up to FrameCount.
        using var host = new HeadlessFrameRunner();
        var renders = 0;
        host.World.RenderCameras = () => renders++;
        SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);

        host.Step(60);

        Assert.Equal(1, renders);
        Assert.Equal(1, host.World.FramesDrawn);
        Assert.Equal(59, host.World.FramesSkipped);
        Assert.Equal(60, host.FrameCount);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeDrawsTheNextFrameOnce(string change)
    {
        // The registered check reads this variable when asked. It answers false in all cases but
        // "feature check", so it adds no drawing to the others.
        var checkAnswer = false;
        _host.World.AddRedrawCheck(() => checkAnswer);
        _host.Step(5);
        // Read after the settling steps, so that nothing left over from the setup is counted as
        // the change's own frame.
        var before = _renders;

        switch (change)
        {
            case "host call moves an object":
                // Posted work runs inside the next step, so the move happens during the frame and
                // that same frame has to draw it.
                _host.World.Post(() => _cube.Transform.Position = new Vector3(1f, 0f, 0f));
                break;
            case "material colour":
                _cube.SharedMaterial!.SetColor("_BaseColor", Color.Blue);
                break;
            case "mesh vertices":
                _cube.Mesh!.Vertices = _cube.Mesh.Vertices.Select(v => v * 2f).ToArray();
                break;
            case "object layer":
                _cube.GameObject.Layer = 5;
                break;
            case "renderer disabled":
                _cube.Enabled = false;
                break;
            case "object deactivated":
                _cube.GameObject.SetActive(false);
                break;
            case "object destroyed":
                // Removed at the end of the frame: the frame after it draws the scene without it.
                EngineObject.Destroy(_cube.GameObject);
                // This step must not draw: the count below allows one render over both steps, and
                // it belongs to the frame after the removal.
                _host.Step();
                Assert.False(_cube.IsAlive);
                break;
            case "camera background":
                _camera.BackgroundColor = Color.Black;
                break;
            case "light intensity":
                _light.Intensity = 0.5f;
                break;
            case "text changed":
                var text = new GameObject("Label").AddComponent<TextElement>();
                // Making the label draws as well, so those frames are let through and the count is
                // read again before the text changes.
                _host.Step(3);
                before = _renders;
                text.Text = "客厅";
                break;
            case "screen resized":
                _host.World.Screen.SetSize(640, 480);
                break;
            case "mouse moved":
                _host.Input.Enqueue(new MouseMoveEvent(new Vector2(10f, 20f)));
                break;
            case "explicit mark":
                _host.World.MarkFrameDirty();
                break;
            case "feature check":
                checkAnswer = true;
                _host.Step();
                // Lowered before the stillness check, since a check that goes on answering true
                // would keep asking for frames. The case returns here because its one step is
                // already done.
                checkAnswer = false;
                Assert.Equal(before + 1, _renders);
                Assert.Equal(0, _host.StepWhileDrawing(30));
                return;
        }

        _host.Step();
        Assert.Equal(before + 1, _renders);
        Assert.True(_host.World.LastFrameDrawn);
        // One change must cost one frame: the step after it already finds nothing to draw.
        Assert.Equal(0, _host.StepWhileDrawing(30));
        Assert.Equal(before + 1, _renders);
    }

    [Fact]
    public void SettingAValueToWhatItAlreadyIsDrawsNothing()
    {
        var before = _renders;

        // Each line writes back the value just read, so a setter that marked the frame without
        // comparing would raise the count.
        _cube.Transform.Position = _cube.Transform.Position;
        _cube.Transform.Rotation = _cube.Transform.Rotation;
        _cube.Transform.LocalScale = _cube.Transform.LocalScale;
        _camera.BackgroundColor = _camera.BackgroundColor;
        _light.Intensity = _light.Intensity;
        _host.Step(10);

        Assert.Equal(before, _renders);
    }

    [Fact]
    public void ATweenDrawsEveryFrameWhileItRunsAndThenNoMore()
    {
        var seen = 0f;
        Tweens.To(0f, 1f, 0.5f, v => seen = v);

        var drawn = _host.StepWhileDrawing(100);

        // Half a second at 60 frames a second.
        Assert.InRange(drawn, 29, 31);
        // Compared exactly: the tween must end by handing over its end value, not one just short
        // of it.
        Assert.Equal(1f, seen);
        _host.Step(30);
        Assert.False(_host.World.LastFrameDrawn);
    }

    [Fact]
    public void AnOverlayDrawsTheFramesWhereItsContentChangesAndNotTheOthers()
    {
        var status = new GameObject("Status").AddComponent<StatusLabel>();
        _host.Step();
        Assert.True(_host.World.LastFrameDrawn);
        Assert.Equal(0, _host.StepWhileDrawing(30));

        // Text is a plain property that tells the engine nothing, so the change has to be noticed
        // from what OnGUI puts out in the next frame.
        status.Text = "loading 50%";
        _host.Step();
        Assert.True(_host.World.LastFrameDrawn);
        Assert.Equal(0, _host.StepWhileDrawing(30));

        var before = _renders;
        // Each pass differs from the one before, and "loading 0%" from the "loading 50%" above, so
        // 20 steps give 20 renders.
        for (var i = 0; i < 20; i++)
        {
            status.Text = $"loading {i}%";
            _host.Step();
        }

        Assert.Equal(before + 20, _renders);
        // Taking the overlay away also changes the picture and costs one frame.
        status.Enabled = false;
        _host.Step();
        Assert.True(_host.World.LastFrameDrawn);
        Assert.Equal(0, _host.StepWhileDrawing(30));
    }

    [Fact]
    public void ContinuousRenderingDrawsEveryFrame()
    {
        _host.World.RenderContinuously = true;
        var before = _renders;
        // Frames may already have been skipped while the constructor settled the scene, so the
        // count is compared with this reading and not with zero.
        var skipped = _host.World.FramesSkipped;

        _host.Step(15);

        Assert.Equal(before + 15, _renders);
        Assert.Equal(skipped, _host.World.FramesSkipped);
    }

    private sealed class StatusLabel : Behaviour
    {
        public string Text { get; set; } = "loading";

        protected internal override void OnGUI() => Domora.Engine.Gui.Gui.Label(new Rect(0f, 0f, 100f, 20f), Text);
    }
}
