using System.Text;
using Domora.Engine.Logging;

public sealed partial class UnityTCPClient
{
    // Frames go out one after the other: a write waits for the previous frame's write and flush.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    /// <summary>
    /// Mirrors one outbound call as an indented "unity_message" frame; returns at once. Dropped with a
    /// warning while the link is not connected and registered.
    /// </summary>
    public override void SendMessage(object data)
    {
        if (!isConnected || !isRegistered)
        {
            Log.Warning("未连接到服务器或未注册识别码");
            return;
        }

        var frame = RelayFrames.UnityMessage(data);
        MainThreadStart.Run(LinkWorld, () => SendRawMessageAsync(frame));
    }

    private void SendHeartbeat()
    {
        if (!isConnected || !isRegistered)
        {
            return;
        }

        try
        {
            var frame = RelayFrames.Heartbeat(UnixTime.NowMilliseconds());
            MainThreadStart.Run(LinkWorld, () => SendRawMessageAsync(frame));
        }
        catch (Exception ex)
        {
            Log.Warning("发送心跳包失败: " + ex.Message);
            HandleDisconnection();
        }
    }

    /// <summary>Writes <paramref name="message"/> and its line feed in one write, then flushes.</summary>
    private async Task SendRawMessageAsync(string message)
    {
        var target = stream;
        if (!isConnected || target is null)
        {
            return;
        }

        var bytes = Encoding.UTF8.GetBytes(message + "\n");
        await writeGate.WaitAsync();
        try
        {
            // The link may have been closed or replaced while this frame waited its turn.
            if (!isConnected || !ReferenceEquals(stream, target))
            {
                return;
            }

            await target.WriteAsync(bytes);
            await target.FlushAsync();
        }
        catch (Exception ex)
        {
            Log.Error("发送消息失败: " + ex.Message);
            HandleDisconnection();
        }
        finally
        {
            writeGate.Release();
        }
    }
}
