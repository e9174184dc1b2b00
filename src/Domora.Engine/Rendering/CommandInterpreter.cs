using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>
/// What each recorded command means, written once for every backend. It checks targets and draws,
/// keeps the bound target, the live temporary render textures, the global properties and the draw
/// count, and hands what must actually happen to the backend's executor methods. A draw of a destroyed
/// mesh or renderer, or of a mesh without sub-meshes, is skipped without checks; a command kind it
/// does not know fails.
/// </summary>
public abstract class CommandInterpreter : IRenderBackend
{
    private readonly Dictionary<int, TemporaryTargetDescriptor> _temporaries = new();

    /// <summary>Global property values set by commands (and kept across frames, as a GPU would).</summary>
    public PropertyTable Globals { get; } = new();

    /// <summary>
    /// Draws executed since the frame began: meshes, renderers, procedural draws and blits, each
    /// instanced draw counting once.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Temporary render textures allocated and not yet released.</summary>
    public IReadOnlyDictionary<int, TemporaryTargetDescriptor> LiveTemporaries => _temporaries;

    /// <summary>Every temporary render texture the camera still held when it ended was released then.</summary>
    public int LeakedTemporaries { get; private set; }

    /// <summary>The target draws go to.</summary>
    protected RenderTargetId BoundTarget { get; private set; }

    /// <summary>The camera being rendered.</summary>
    protected CameraTarget CurrentCamera { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        LeakedTemporaries = 0;
        OnBeginFrame(screenWidth, screenHeight);
    }

    public void BeginCamera(in CameraTarget target)
    {
        CurrentCamera = target;
        OnBeginCamera(target);
        BoundTarget = RenderTargetId.CameraTarget;
        BindTarget(RenderTargetId.CameraTarget);
    }

    public void Execute(CommandList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            Run(list, c);
            OnExecuted(list, c);
        }
    }

    public void EndCamera()
    {
        LeakedTemporaries += _temporaries.Count;
        foreach (var propertyId in _temporaries.Keys)
        {
            ReleaseTemporary(propertyId);
        }

        _temporaries.Clear();
    }

    public void EndFrame() => OnEndFrame();

    protected abstract void OnBeginFrame(int screenWidth, int screenHeight);

    protected abstract void OnBeginCamera(in CameraTarget target);

    protected abstract void OnEndFrame();

    /// <summary>A command ran; the interpreter's state is already updated.</summary>
    protected virtual void OnExecuted(CommandList list, in RenderCommand command)
    {
    }

    /// <summary>Makes <paramref name="target"/> (checked: a render target, allocated if temporary) the one draws go to.</summary>
    protected abstract void BindTarget(RenderTargetId target);

    protected abstract void ClearTarget(bool color, bool depth, Color value);

    protected abstract void SetViewport(Rect pixels);

    protected abstract void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection);

    /// <summary>Limits what follows to <paramref name="pixels"/> of the viewport (from its lower-left), or lifts the limit (null); a backend without one draws everything.</summary>
    protected virtual void SetScissor(Rect? pixels)
    {
    }

    /// <summary>One draw of a live mesh with sub-meshes, through <paramref name="pass"/> of the command's material.</summary>
    protected abstract void DrawMesh(in RenderCommand command, ShaderPass pass, Mesh mesh);

    /// <summary>One draw of a live mesh with sub-meshes at each of <paramref name="models"/> (never empty).</summary>
    protected abstract void DrawInstanced(in RenderCommand command, ShaderPass pass, Mesh mesh, ReadOnlySpan<Matrix4x4> models);

    protected abstract void DrawProcedural(in RenderCommand command, ShaderPass pass);

    /// <summary>
    /// Draws the command's source into its target (both checked) through its material, or a plain copy
    /// without one; the target stays bound.
    /// </summary>
    protected abstract void Blit(in RenderCommand command, string listName);

    /// <summary>Backs a temporary render texture; one with the same id, if any, was released first.</summary>
    protected abstract void AllocateTemporary(int propertyId, in TemporaryTargetDescriptor descriptor);

    protected abstract void ReleaseTemporary(int propertyId);

    private void Run(CommandList list, in RenderCommand c)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.SetRenderTarget:
                CheckTarget(list, c.Target, sampled: false);
                BindTarget(c.Target);
                BoundTarget = c.Target;
                break;
            case RenderCommandKind.ClearRenderTarget:
                ClearTarget(c.ClearColor, c.ClearDepth, c.Color);
                break;
            case RenderCommandKind.SetViewport:
                SetViewport(c.Viewport);
                break;
            case RenderCommandKind.EnableScissorRect:
                SetScissor(c.Viewport);
                break;
            case RenderCommandKind.DisableScissorRect:
                SetScissor(null);
                break;
            case RenderCommandKind.SetViewProjection:
                SetViewProjection(c.Matrix, c.Projection);
                break;
            case RenderCommandKind.DrawMesh:
            case RenderCommandKind.DrawRenderer:
            case RenderCommandKind.DrawRendererInstanced:
                DrawMeshCommand(list, c);
                break;
            case RenderCommandKind.DrawProcedural:
                DrawProcedural(c, DrawChecks.PassOf(c, list.Name));
                DrawCalls++;
                break;
            case RenderCommandKind.Blit:
                CheckTarget(list, c.Source, sampled: true);
                CheckTarget(list, c.Target, sampled: false);
                if (c.Material is not null)
                {
                    DrawChecks.PassOf(c, list.Name);
                }

                Blit(c, list.Name);
                BoundTarget = c.Target;
                DrawCalls++;
                break;
            case RenderCommandKind.GetTemporaryTarget:
                if (_temporaries.Remove(c.PropertyId))
                {
                    ReleaseTemporary(c.PropertyId);
                }

                AllocateTemporary(c.PropertyId, c.Descriptor);
                _temporaries.Add(c.PropertyId, c.Descriptor);
                Globals.SetTexture(c.PropertyId, RenderTargetId.Temporary(c.PropertyId));
                break;
            case RenderCommandKind.ReleaseTemporaryTarget:
                if (_temporaries.Remove(c.PropertyId))
                {
                    ReleaseTemporary(c.PropertyId);
                }

                break;
            case RenderCommandKind.SetGlobalTexture:
                CheckTarget(list, c.Source, sampled: false);
                Globals.SetTexture(c.PropertyId, c.Source);
                break;
            case RenderCommandKind.SetGlobalProperty:
            case RenderCommandKind.SetMaterialProperty:
                list.ApplyProperty(c, Globals);
                break;
            default:
                throw new InvalidOperationException($"{list.Name}: unknown render command kind {c.Kind}");
        }
    }

    private void DrawMeshCommand(CommandList list, in RenderCommand c)
    {
        if (c.Mesh is not { IsAlive: true } mesh || (c.Kind == RenderCommandKind.DrawRenderer && c.Renderer is not { IsAlive: true }))
        {
            return;
        }

        var pass = DrawChecks.PassOf(c, list.Name);
        if (mesh.SubMeshCount == 0)
        {
            return;
        }

        if (c.Kind == RenderCommandKind.DrawRendererInstanced)
        {
            var models = list.InstanceMatrices(c);
            if (models.IsEmpty)
            {
                return;
            }

            DrawInstanced(c, pass, mesh, models);
        }
        else
        {
            DrawMesh(c, pass, mesh);
        }

        DrawCalls++;
    }

    // A texture that is not a render texture can be read (a blit's source) but not drawn into.
    private void CheckTarget(CommandList list, RenderTargetId target, bool sampled)
    {
        switch (target.Kind)
        {
            case RenderTargetKind.CameraTarget:
            case RenderTargetKind.Texture when target.Texture is RenderTexture || (sampled && target.Texture is not null):
                return;
            case RenderTargetKind.Temporary when !_temporaries.ContainsKey(target.PropertyId):
                throw new InvalidOperationException(DrawChecks.NotAllocated(list.Name, target.PropertyId));
            case RenderTargetKind.Temporary:
                return;
            default:
                throw new InvalidOperationException($"{list.Name}: {target} is not a render target");
        }
    }
}
