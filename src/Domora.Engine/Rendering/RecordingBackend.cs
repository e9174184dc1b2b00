using System.Numerics;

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
/// A backend that executes command lists without drawing: it applies property commands, tracks
/// temporary render textures and the bound target, checks draws as the GL backend does, and keeps
/// every command of the current frame for tests to read. Its storage is reused from frame to frame.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly List<RecordedCommand> _commands = new();
    private readonly Dictionary<int, TemporaryTargetDescriptor> _temporaries = new();
    private readonly List<CameraTarget> _cameras = new();
    private Vector4[] _arrays = new Vector4[256];
    private int _arrayCount;
    private MeshRenderer[] _instances = new MeshRenderer[256];
    private int _instanceCount;
    private RenderTargetId _bound;

    /// <summary>The commands executed since the frame began, in order.</summary>
    public IReadOnlyList<RecordedCommand> Commands => _commands;

    /// <summary>The cameras rendered this frame, in order.</summary>
    public IReadOnlyList<CameraTarget> Cameras => _cameras;

    /// <summary>Global property values set by commands (and kept across frames, as a GPU would).</summary>
    public PropertyTable Globals { get; } = new();

    /// <summary>Temporary render textures allocated and not yet released.</summary>
    public IReadOnlyDictionary<int, TemporaryTargetDescriptor> LiveTemporaries => _temporaries;

    /// <summary>Every temporary render texture the camera still held when it ended was released then.</summary>
    public int LeakedTemporaries { get; private set; }

    /// <summary>Copy each drawn material's properties into its record (allocates; for tests).</summary>
    public bool CaptureMaterialState { get; set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Draw calls (each instanced draw counts once) executed since the frame began.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The renderers a recorded DrawRendererInstanced drew, in draw order.</summary>
    public ReadOnlySpan<MeshRenderer> InstanceRenderers(in RecordedCommand recorded) => _instances.AsSpan(recorded.InstanceStart, recorded.Command.InstanceCount);

    /// <summary>The array values of a recorded property command.</summary>
    public ReadOnlySpan<Vector4> ArrayValues(in RecordedCommand recorded) => _arrays.AsSpan(recorded.ArrayStart, recorded.Command.ArrayLength);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _commands.Clear();
        _cameras.Clear();
        _arrayCount = 0;
        Array.Clear(_instances, 0, _instanceCount);
        _instanceCount = 0;
        DrawCalls = 0;
        LeakedTemporaries = 0;
    }

    public void BeginCamera(in CameraTarget target)
    {
        _cameras.Add(target);
        _bound = RenderTargetId.CameraTarget;
    }

    public void Execute(CommandList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            Run(list, c);
            var recorded = new RecordedCommand { ListName = list.Name, Command = c, BoundTarget = _bound };
            if (c.ArrayLength > 0)
            {
                recorded.ArrayStart = CopyArray(list.ArrayValues(c));
            }

            if (c.Kind == RenderCommandKind.DrawRendererInstanced)
            {
                recorded.InstanceStart = CopyInstances(list.InstanceRenderers(c));
            }

            if (IsDraw(c.Kind))
            {
                DrawCalls++;
            }

            if (CaptureMaterialState && c.Material is { } m && IsDraw(c.Kind))
            {
                recorded.MaterialState = new PropertyTable();
                recorded.MaterialState.CopyFrom(m.Properties);
            }

            _commands.Add(recorded);
        }
    }

    public void EndCamera()
    {
        LeakedTemporaries += _temporaries.Count;
        _temporaries.Clear();
    }

    public void EndFrame()
    {
    }

    private void Run(CommandList list, in RenderCommand c)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.SetRenderTarget:
                CheckTarget(list, c.Target);
                _bound = c.Target;
                break;
            case RenderCommandKind.DrawMesh:
            case RenderCommandKind.DrawRenderer:
            case RenderCommandKind.DrawRendererInstanced:
            case RenderCommandKind.DrawProcedural:
                DrawChecks.PassOf(c, list.Name);
                break;
            case RenderCommandKind.Blit:
                CheckTarget(list, c.Source);
                CheckTarget(list, c.Target);
                if (c.Material is not null)
                {
                    DrawChecks.PassOf(c, list.Name);
                }

                _bound = c.Target;
                break;
            case RenderCommandKind.GetTemporaryTarget:
                _temporaries[c.PropertyId] = c.Descriptor;
                Globals.SetTexture(c.PropertyId, RenderTargetId.Temporary(c.PropertyId));
                break;
            case RenderCommandKind.ReleaseTemporaryTarget:
                _temporaries.Remove(c.PropertyId);
                break;
            case RenderCommandKind.SetGlobalTexture:
                CheckTarget(list, c.Source);
                Globals.SetTexture(c.PropertyId, c.Source);
                break;
            case RenderCommandKind.SetGlobalProperty:
            case RenderCommandKind.SetMaterialProperty:
                list.ApplyProperty(c, Globals);
                break;
        }
    }

    private void CheckTarget(CommandList list, RenderTargetId target)
    {
        if (target.Kind == RenderTargetKind.Temporary && !_temporaries.ContainsKey(target.PropertyId))
        {
            throw new InvalidOperationException(DrawChecks.NotAllocated(list.Name, target.PropertyId));
        }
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
