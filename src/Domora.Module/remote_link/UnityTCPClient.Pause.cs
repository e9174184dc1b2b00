/*
 * Records at pause whether the link was up and silences heartbeats; on resume or regained focus,
 * connects again if that link is gone and no attempt is running.
 */
using Domora.Engine.Logging;
using Domora.Engine.Timing;

public sealed partial class UnityTCPClient
{
    // In the background the link stays open but quiet; back in front, a link lost meanwhile is rebuilt.
    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("应用暂停状态改变: " + (paused ? "True" : "False"));
        if (paused)
        {
            wasConnectedBeforePause = isConnected;
            if (isConnected)
            {
                Log.Info("应用进入后台，保持连接但停止心跳");
                enableHeartbeat = false;
            }

            return;
        }

        Log.Info("应用恢复前台状态");
        enableHeartbeat = true;
        // Restarts the interval, so the next heartbeat is due a full heartbeatInterval after
        // resuming, not on the next Update.
        lastHeartbeatTime = Time.TimeSinceStart;
        if (wasConnectedBeforePause && !isConnected && !isReconnecting)
        {
            Log.Info("检测到应用恢复前台，尝试重新连接");
            reconnectAttempts = 0;
            ConnectAsync();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // The flag keeps the last pause's value; unlike a resume, this leaves reconnectAttempts as
        // it is.
        if (focused && wasConnectedBeforePause && !isConnected && !isReconnecting)
        {
            ConnectAsync();
        }
    }
}
