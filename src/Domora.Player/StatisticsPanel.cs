using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Input;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Timing;
using NativeMethod;

namespace Domora.Player;

/// <summary>
/// F3 shows or hides a statistics panel in the window's overlay: frame time (mean and worst of the
/// last second), draws recorded and renderers in view in the last rendered frame, polygon overlay and
/// outline entries, callbacks waiting for the host and the age of the oldest, and the remote link.
/// </summary>
internal sealed class StatisticsPanel : Behaviour
{
    public const int F3 = KeyCodes.F1 + 2;

    private const int Capacity = 2048;
    private static readonly GuiStyle TextStyle = new() { FontSize = 13, TextColor = Color.White };

    private readonly double[] _at = new double[Capacity];
    private readonly float[] _frame = new float[Capacity];
    private int _head;
    private int _count;
    private double _last = double.NaN;

    public bool Visible { get; private set; }

    /// <summary>Mean and worst frame time, in milliseconds, of the frames that ended in the last second.</summary>
    public (float Mean, float Worst) FrameTimes()
    {
        var now = Time.RealtimeSinceStartup;
        float sum = 0f, worst = 0f;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var k = (_head - 1 - i + Capacity) % Capacity;
            if (now - _at[k] > 1.0)
            {
                break;
            }

            sum += _frame[k];
            worst = MathF.Max(worst, _frame[k]);
            n++;
        }

        return n == 0 ? (0f, 0f) : (sum / n * 1000f, worst * 1000f);
    }

    /// <summary>The panel's lines as it shows them.</summary>
    public IReadOnlyList<string> Lines()
    {
        var (mean, worst) = FrameTimes();
        var link = RemoteLinkClientState();
        return
        [
            $"frame {mean:0.0} ms mean, {worst:0.0} ms worst (last second)",
            $"draws recorded {RenderStatistics.DrawsRecorded}, renderers in view {RenderStatistics.RenderersVisible}",
            $"polygons {DrawRectanglePass.Polygons.Count}, outline entries {OutlineRenderFeature.PassDatas.Count}",
            $"callbacks waiting {CallbackStore.Count}" + (CallbackStore.Count > 0 ? $", oldest {CallbackStore.OldestAge.TotalSeconds:0.0} s" : ""),
            $"remote link {link}",
        ];
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (!double.IsNaN(_last))
        {
            _at[_head] = now;
            _frame[_head] = (float)(now - _last);
            _head = (_head + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
        }

        _last = now;
        if (World.Current.Input.GetKeyDown(F3))
        {
            Visible = !Visible;
        }
    }

    protected override void OnGUI()
    {
        if (!Visible)
        {
            return;
        }

        var lines = Lines();
        const float lineHeight = 18f;
        var box = new Rect(10f, 10f, 420f, 12f + (lines.Count * lineHeight));
        Gui.FillRect(box, new Color(0f, 0f, 0f, 0.6f));
        for (var i = 0; i < lines.Count; i++)
        {
            Gui.Label(new Rect(18f, 16f + (i * lineHeight), 410f, lineHeight), lines[i], TextStyle);
        }
    }

    private static string RemoteLinkClientState() => UnityTCPClient.Instance switch
    {
        null => "not running",
        { IsActiveAndEnabled: false } => "switched off",
        { IsRegistered: true } client => $"registered as {client.identityCode}",
        { IsConnected: true } => "connected, not registered",
        { IsReconnecting: true } client => $"reconnecting (attempt {client.ReconnectAttempts}/{client.maxReconnectAttempts})",
        { IsWaitingToRetry: true } client => $"not connected, retry {client.ReconnectAttempts}/{client.maxReconnectAttempts} soon (F6 connects now)",
        { HasGivenUp: true } client => $"not connected, gave up after {client.ReconnectAttempts} retries (F6 connects again)",
        _ => "not connected (F6 connects)",
    };
}
