/*
 * A table of named operations is crossed with the bad values and, for the shared ones, with the
 * camera kinds, giving one test case per combination. Each case builds a new Subject, expects the
 * exception, and then runs AssertStillFiniteAndWorking, which steps the host and makes a valid
 * move. That last part matters because a bad value stored before the exception might only reach
 * the engine camera some frames later. Two further tests cover values that arrive by other ways: a
 * focus target at a non-finite place, and finite angles too large to use.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

/// <summary>
/// Every public camera operation fed NaN or an infinity: the call is refused, the engine camera's
/// projection, rotation and position stay finite, and a valid call afterwards still moves the camera.
/// </summary>
public class NonFiniteArgumentTests
{
    /// <summary>
    /// NaN needs its own case because every ordering comparison with it is false, so a check
    /// written as "below the minimum or above the maximum" lets it through while catching both
    /// infinities.
    /// </summary>
    private static readonly float[] BadValues = [float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>
    /// Somewhere and Level are the valid fillers. With the other arguments finite, the exception
    /// can only come from the one under test.
    /// </summary>
    private static readonly Vector3 Somewhere = new(1f, 0f, 1f);

    /// <summary>
    /// A valid rotation with a pitch of 45 degrees, so it is not level in the literal sense.
    /// </summary>
    private static readonly Quaternion Level = Rotations.Euler(45f, 0f, 0f);

    /// <summary>The operations every camera mode and the switcher share, each with the bad value in one argument.</summary>
    private static readonly Dictionary<string, Action<ITouchCamera, float>> SharedOperations = new()
    {
        ["RotateFromVector"] = (c, v) => c.RotateFromVector(new Vector2(v, 1f)),
        ["SetResetValues offset"] = (c, v) => c.SetResetValues(new Vector3(v, 0f, 0f), Level, 5f),
        ["SetResetValues rotation"] = (c, v) => c.SetResetValues(Somewhere, new Quaternion(v, 0f, 0f, 1f), 5f),
        ["SetResetValues distance"] = (c, v) => c.SetResetValues(Somewhere, Level, v),
        ["MoveCameraToInstant position"] = (c, v) => c.MoveCameraToInstant(new Vector3(0f, 0f, v)),
        ["MoveCameraToInstant distance"] = (c, v) => c.MoveCameraToInstant(v),
        ["MoveCameraToInstant rotation"] = (c, v) => c.MoveCameraToInstant(new Quaternion(0f, v, 0f, 1f)),
        ["MoveCameraToInstant position, distance"] = (c, v) => c.MoveCameraToInstant(Somewhere, v),
        ["MoveCameraToInstant position, rotation"] = (c, v) => c.MoveCameraToInstant(Somewhere, new Quaternion(0f, 0f, 0f, v)),
        ["MoveCameraToInstant position, pitch and yaw"] = (c, v) => c.MoveCameraToInstant(Somewhere, new Vector2(40f, v)),
        ["MoveCameraToInstant position, distance, pitch and yaw"] = (c, v) => c.MoveCameraToInstant(Somewhere, 5f, new Vector2(v, 0f)),
        ["MoveCameraToInstant position, distance, rotation"] = (c, v) => c.MoveCameraToInstant(new Vector3(v, v, v), 5f, Level),
        ["MoveCameraTo position"] = (c, v) => c.MoveCameraTo(new Vector3(v, 0f, 0f)),
        ["MoveCameraTo rotation"] = (c, v) => c.MoveCameraTo(new Quaternion(v, 0f, 0f, 1f)),
        ["MoveCameraTo distance"] = (c, v) => c.MoveCameraTo(v),
        ["MoveCameraTo position, distance"] = (c, v) => c.MoveCameraTo(Somewhere, v),
        ["MoveCameraTo position, rotation"] = (c, v) => c.MoveCameraTo(Somewhere, new Quaternion(0f, 0f, v, 1f)),
        ["MoveCameraTo position, pitch and yaw"] = (c, v) => c.MoveCameraTo(Somewhere, new Vector2(v, 0f)),
        ["MoveCameraTo position, distance, pitch and yaw"] = (c, v) => c.MoveCameraTo(Somewhere, 5f, new Vector2(30f, v)),
        ["MoveCameraTo position, distance, rotation"] = (c, v) => c.MoveCameraTo(Somewhere, v, Level),
        ["FocusCamera position"] = (c, v) => c.FocusCamera(new Vector3(0f, v, 0f), instant: true),
        ["FocusCamera position, distance"] = (c, v) => c.FocusCamera(Somewhere, v, instant: true),
        ["FocusCamera position, rotation"] = (c, v) => c.FocusCamera(Somewhere, new Quaternion(v, v, v, v), instant: true),
        ["FocusCamera position, pitch and yaw"] = (c, v) => c.FocusCamera(Somewhere, new Vector2(0f, v)),
        ["FocusCamera position, distance, pitch and yaw"] = (c, v) => c.FocusCamera(Somewhere, 5f, new Vector2(v, 0f), instant: true),
        ["FocusCamera position, distance, rotation"] = (c, v) => c.FocusCamera(new Vector3(v, 0f, 0f), 5f, Level),
    };

    /// <summary>Operations of one camera type only.</summary>
    private static readonly Dictionary<string, Action<Subject, float>> OwnOperations = new()
    {
        ["top-down RotateY"] = (s, v) => s.TopDown.RotateY(v),
        ["top-down SetSizeByDistance"] = (s, v) => s.TopDown.SetSizeByDistance(v),
        ["top-down SetSafetyViewRange"] = (s, v) => s.TopDown.SetSafetyViewRange([new(0, 0, 0), new(10, 0, 0), new(10, 0, v), new(0, 0, 20)]),
        ["top-down CalculateClampedDistance"] = (s, v) => s.TopDown.CalculateClampedDistance(v),
        ["perspective SetPositionByDistance"] = (s, v) => s.Perspective.SetPositionByDistance(v),
        ["perspective CalculateClampedDistance"] = (s, v) => s.Perspective.CalculateClampedDistance(v),
        ["switcher SetResetValues distance"] = (s, v) => s.Switcher.SetResetValues(Somewhere, Level, v, 5f),
        ["switcher SetResetValues size"] = (s, v) => s.Switcher.SetResetValues(Somewhere, Level, 10f, v),
        ["switcher SetResetValues offset"] = (s, v) => s.Switcher.SetResetValues(new Vector3(v, 0f, 0f), Level, 10f, 5f),
        ["switcher SetResetValues rotation"] = (s, v) => s.Switcher.SetResetValues(Somewhere, new Quaternion(0f, v, 0f, 1f), 10f, 5f),
        ["switcher SetGroundHeight"] = (s, v) => s.Switcher.SetGroundHeight(v),
        ["switcher SetGroundHeightAnimated"] = (s, v) => s.Switcher.SetGroundHeightAnimated(v, true, 0.2f),
    };

    /// <summary>
    /// SharedCases and KindCases list these values through Enum.GetValues, so a new member joins
    /// those tests by itself and needs its own arm in Subject.Build, where the default arm would
    /// otherwise build a switcher.
    /// </summary>
    public enum Kind
    {
        TopDown,
        Perspective,
        Switcher,
    }

    /// <summary>
    /// Crosses 3 kinds, 26 operations and 3 values into 234 cases. The data carries the operation's
    /// name instead of its delegate, which keeps each case readable in the test list, and the test
    /// looks the delegate up again.
    /// </summary>
    public static TheoryData<Kind, string, float> SharedCases()
    {
        var data = new TheoryData<Kind, string, float>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            foreach (var name in SharedOperations.Keys)
            {
                foreach (var value in BadValues)
                {
                    data.Add(kind, name, value);
                }
            }
        }

        return data;
    }

    /// <summary>
    /// No kind is crossed in here, since the first word of the name already fixes it: 12 operations
    /// with 3 values give 36 cases.
    /// </summary>
    public static TheoryData<string, float> OwnCases()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in OwnOperations.Keys)
        {
            foreach (var value in BadValues)
            {
                data.Add(name, value);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SharedCases))]
    public void ASharedOperationRefusesTheValueAndTheCameraWorksOn(Kind kind, string operation, float value)
    {
        using var t = new CameraTestHost();
        var subject = Subject.Build(t, kind);

        // Assert.Throws accepts this exact exception type only, so a derived or a more general one
        // fails the case.
        Assert.Throws<ArgumentOutOfRangeException>(() => SharedOperations[operation](subject.Camera, value));

        AssertStillFiniteAndWorking(t, subject);
    }

    [Theory]
    [MemberData(nameof(OwnCases))]
    public void AnOperationOfOneCameraTypeRefusesTheValueAndTheCameraWorksOn(string operation, float value)
    {
        using var t = new CameraTestHost();
        // The word before the first space picks the camera: "top-down RotateY" gives Kind.TopDown.
        // A key with any other prefix falls through to the switcher, so new entries must keep to
        // this naming.
        var kind = operation.Split(' ')[0] switch
        {
            "top-down" => Kind.TopDown,
            "perspective" => Kind.Perspective,
            _ => Kind.Switcher,
        };
        var subject = Subject.Build(t, kind);

        Assert.Throws<ArgumentOutOfRangeException>(() => OwnOperations[operation](subject, value));

        AssertStillFiniteAndWorking(t, subject);
    }

    public static TheoryData<Kind, float> KindCases()
    {
        var data = new TheoryData<Kind, float>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            foreach (var value in BadValues)
            {
                data.Add(kind, value);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(KindCases))]
    public void AFocusOnAnObjectAtANonFinitePlaceWaitsAndTheCameraWorksOn(Kind kind, float value)
    {
        using var t = new CameraTestHost();
        var subject = Subject.Build(t, kind);
        var lost = PerspectiveCameraTests.Cube(new Vector3(value, 1f, 4f), 2f);

        // The argument is an ordinary object and only its position is bad, so the call is accepted
        // and the camera has to cope with the position while it runs.
        subject.Camera.FocusCameraOnGameObject(lost);
        // Thirty frames give the focus time to act on the bad position if it is going to.
        t.Host.Step(30);
        AssertEngineCameraFinite(subject);
        // The target goes away while the focus may still be waiting for it, so the check below
        // also covers a focus that has lost its object.
        EngineObject.Destroy(lost);

        AssertStillFiniteAndWorking(t, subject);
    }

    /// <summary>
    /// Both angles are finite, so testing the argument with float.IsFinite alone would let them
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    public void AYawTurnThatWouldOverflowIsRefused(float angle)
    {
        using var t = new CameraTestHost();
        var subject = Subject.Build(t, Kind.TopDown);
        // Without animation the turn is applied directly instead of being spread over frames.
        subject.TopDown.useAnimation = false;

        Assert.Throws<ArgumentOutOfRangeException>(() => subject.TopDown.RotateY(angle));

        AssertStillFiniteAndWorking(t, subject);
    }

    /// <summary>
    /// Checks the result in two stages: first that nothing harmful was stored by the refused call,
    /// then that the camera still obeys a valid one.
    /// </summary>
    private static void AssertStillFiniteAndWorking(CameraTestHost t, Subject subject)
    {
        // A bad target would reach the engine camera through smoothing over several frames, so a
        // look straight after the exception could miss it.
        t.Host.Step(30);
        AssertEngineCameraFinite(subject);

        subject.Camera.MoveCameraToInstant(new Vector3(2f, 0f, 3f));
        t.Host.Step();

        AssertEngineCameraFinite(subject);
        // The third argument is a tolerance, not a number of decimals, because it is a float. Y is
        // left out of the comparison.
        Assert.Equal(2f, subject.Camera.FinalOffset.X, 1e-4f);
        Assert.Equal(3f, subject.Camera.FinalOffset.Z, 1e-4f);
        Assert.True(float.IsFinite(subject.Camera.FinalDistance));
        // An instant move must be complete after one step, so the engine camera is compared
        // exactly and not within a tolerance.
        Assert.Equal(subject.Camera.FinalPosition, subject.EngineCamera.Transform.Position);
    }

    /// <summary>
    /// Looks at the engine camera instead of the controller's fields, as this is where a bad value
    /// would spoil the picture. All sixteen projection elements are tested one by one, so a failure
    /// names the element.
    /// </summary>
    private static void AssertEngineCameraFinite(Subject subject)
    {
        var engine = subject.EngineCamera;
        var projection = engine.ProjectionMatrix;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Assert.True(float.IsFinite(projection[row, column]), $"projection [{row},{column}] = {projection[row, column]}");
            }
        }

        var rotation = engine.Transform.Rotation;
        Assert.True(float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W), $"rotation {rotation}");
        var position = engine.Transform.Position;
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), $"position {position}");
        // The size is tested for perspective cameras too, where it is not in use but would be
        // picked up by a later switch to orthographic.
        Assert.True(float.IsFinite(engine.OrthographicSize), $"orthographic size {engine.OrthographicSize}");
    }

    /// <summary>The camera under test, its engine camera, and its parts where it has them.</summary>
    public sealed class Subject
    {
        private Subject(ITouchCamera camera, Engine.Rendering.Camera engineCamera)
        {
            Camera = camera;
            EngineCamera = engineCamera;
        }

        public ITouchCamera Camera { get; }

        public Engine.Rendering.Camera EngineCamera { get; }

        /// <summary>
        /// Under a switcher this is its orthographic part, otherwise the camera itself. The cast
        /// throws if the subject was built as a perspective camera, so callers must match the kind
        /// to the operation.
        /// </summary>
        public CameraTopDownOrtho TopDown => (CameraTopDownOrtho)(Camera is CameraModeSwitcher s ? s.camOrtho : Camera);

        public CameraPerspective Perspective => (CameraPerspective)(Camera is CameraModeSwitcher s ? s.camPersp : Camera);

        /// <summary>
        /// Valid only for a subject built as Kind.Switcher; for the standalone cameras the cast
        /// throws.
        /// </summary>
        public CameraModeSwitcher Switcher => (CameraModeSwitcher)Camera;

        /// <summary>
        /// The only way to make a Subject, as the constructor is private. The standalone cameras
        /// are built without an input sampler, so only the test's own calls move them.
        /// </summary>
        internal static Subject Build(CameraTestHost t, Kind kind)
        {
            ITouchCamera camera = kind switch
            {
                Kind.TopDown => t.StandaloneTopDown(withInputs: false),
                Kind.Perspective => t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f), withInputs: false),
                _ => t.Rig().Switcher,
            };
            // The interface gives no access to components, so the camera is cast to Component to
            // find the engine camera on the same object.
            return new Subject(camera, ((Component)camera).GetComponent<Engine.Rendering.Camera>()!);
        }
    }
}
