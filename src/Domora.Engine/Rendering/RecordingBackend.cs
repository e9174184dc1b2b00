using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>One command as the recording backend executed it.</summary>
public struct RecordedCommand
{
    /// <summary>The name of the list it came from.</summary>
    public string ListName;

    public RenderCommand Command;

    /// <summary>The render target bound when it ran.</summary>
    public RenderTargetId BoundTarget;

    /// <summary>A copy of the drawn material's properties when it ran (only with <see cref="RecordingBackend.CaptureMaterialState"/>).</summary>
    public PropertyTable? MaterialState;

    internal int ArrayStart;
    internal int InstanceStart;
}

/// <summary>
/// A backend that interprets command lists without drawing: the interpreter applies property
/// commands, tracks temporary render textures and the bound target and checks draws as for the GL
/// backend, and this keeps every command of the current frame for tests to read. Its storage is
/// reused from frame to frame.
/// </summary>
public sealed class RecordingBackend : CommandInterpreter
{
    private readonly List<RecordedCommand> _commands = new();
    private readonly List<CameraTarget> _cameras = new();
    private Vector4[] _arrays = new Vector4[256];
    private int _arrayCount;
    private MeshRenderer[] _instances = new MeshRenderer[256];
    private int _instanceCount;

    /// <summary>The commands executed since the frame began, in order.</summary>
    public IReadOnlyList<RecordedCommand> Commands => _commands;

    /// <summary>The cameras rendered this frame, in order.</summary>
    public IReadOnlyList<CameraTarget> Cameras => _cameras;

    /// <summary>Copy each drawn material's properties into its record (allocates; for tests).</summary>
    public bool CaptureMaterialState { get; set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The renderers a recorded DrawRendererInstanced drew, in draw order.</summary>
    public ReadOnlySpan<MeshRenderer> InstanceRenderers(in RecordedCommand recorded) => _instances.AsSpan(recorded.InstanceStart, recorded.Command.InstanceCount);

    /// <summary>The array values of a recorded property command.</summary>
    public ReadOnlySpan<Vector4> ArrayValues(in RecordedCommand recorded) => _arrays.AsSpan(recorded.ArrayStart, recorded.Command.ArrayLength);

    protected override void OnBeginFrame(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _commands.Clear();
        _cameras.Clear();
        _arrayCount = 0;
        Array.Clear(_instances, 0, _instanceCount);
        _instanceCount = 0;
    }

    protected override void OnBeginCamera(in CameraTarget target) => _cameras.Add(target);

    protected override void OnExecuted(CommandList list, in RenderCommand c)
    {
        var recorded = new RecordedCommand { ListName = list.Name, Command = c, BoundTarget = BoundTarget };
        if (c.ArrayLength > 0)
        {
            recorded.ArrayStart = CopyArray(list.ArrayValues(c));
        }

        if (c.Kind == RenderCommandKind.DrawRendererInstanced)
        {
            recorded.InstanceStart = CopyInstances(list.InstanceRenderers(c));
        }

        if (CaptureMaterialState && c.Material is { } m && IsDraw(c.Kind))
        {
            recorded.MaterialState = new PropertyTable();
            recorded.MaterialState.CopyFrom(m.Properties);
        }

        _commands.Add(recorded);
    }

    protected override void OnEndFrame()
    {
    }

    // Nothing is drawn: the interpreter's checks and state are all this backend needs.
    protected override void BindTarget(RenderTargetId target)
    {
    }

    protected override void ClearTarget(bool color, bool depth, Color value)
    {
    }

    protected override void SetViewport(Rect pixels)
    {
    }

    protected override void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
    }

    protected override void DrawMesh(in RenderCommand command, ShaderPass pass, Mesh mesh)
    {
    }

    protected override void DrawInstanced(in RenderCommand command, ShaderPass pass, Mesh mesh, ReadOnlySpan<Matrix4x4> models)
    {
    }

    protected override void DrawProcedural(in RenderCommand command, ShaderPass pass)
    {
    }

    protected override void Blit(in RenderCommand command, string listName)
    {
    }

    protected override void AllocateTemporary(int propertyId, in TemporaryTargetDescriptor descriptor)
    {
    }

    protected override void ReleaseTemporary(int propertyId)
    {
    }

    private int CopyArray(ReadOnlySpan<Vector4> values)
    {
        if (_arrayCount + values.Length > _arrays.Length)
        {
            Array.Resize(ref _arrays, Math.Max(_arrays.Length * 2, _arrayCount + values.Length));
        }

        var start = _arrayCount;
        values.CopyTo(_arrays.AsSpan(start));
        _arrayCount += values.Length;
        return start;
    }

    private int CopyInstances(ReadOnlySpan<MeshRenderer> renderers)
    {
        if (_instanceCount + renderers.Length > _instances.Length)
        {
            Array.Resize(ref _instances, Math.Max(_instances.Length * 2, _instanceCount + renderers.Length));
        }

        var start = _instanceCount;
        renderers.CopyTo(_instances.AsSpan(start));
        _instanceCount += renderers.Length;
        return start;
    }

    private static bool IsDraw(RenderCommandKind kind) =>
        kind is RenderCommandKind.DrawMesh or RenderCommandKind.DrawRenderer or RenderCommandKind.DrawRendererInstanced
            or RenderCommandKind.DrawProcedural or RenderCommandKind.Blit;
}
