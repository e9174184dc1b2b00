using System.Globalization;
using System.Net.Sockets;
using Domora.Engine.Core;
using Domora.Engine.Logging;

public sealed partial class UnityTCPClient
{
    // Guards the step from connected to disconnected, which the reader and the main thread may race for.
    private readonly object disconnectLock = new();

    private World LinkWorld => world ?? World.Current;

    /// <summary>Starts a connect attempt on the main thread and returns at once.</summary>
    public void ConnectAsync() => MainThreadStart.Run(LinkWorld, ConnectAttemptAsync);

    /// <summary>
    /// Starts a connect attempt now with a fresh retry budget, also after the budget ran out; a retry
    /// still waiting for its delay is dropped. Only warns while the link is up or connecting.
    /// </summary>
    public void ConnectAfresh()
    {
        if (isConnected || isReconnecting)
        {
            ConnectAsync();
            return;
        }

        retryGeneration++;
        retryPending = false;
        reconnectAttempts = 0;
        ConnectAsync();
    }

    /// <summary>Closes the link; <paramref name="resetReconnect"/> also zeroes the failed-attempt count.</summary>
    public void Disconnect(bool resetReconnect) => TryDisconnect(resetReconnect);

    private async Task ConnectAttemptAsync()
    {
        if (isConnected || isReconnecting)
        {
            Log.Warning("已经连接到服务器或正在重连过程中");
            return;
        }

        isReconnecting = true;
        string? failure;
        try
        {
            failure = await OpenConnectionAsync();
        }
        catch (Exception ex)
        {
            // A bad address or port fails before any wait; the attempt still ends as a failure.
            failure = ex.Message;
        }

        if (failure is null)
        {
            if (!isConnected)
            {
                return;
            }

            await RegisterIdentityCodeAsync();
            OnConnected?.Invoke();
            return;
        }

        Log.Error("连接服务器失败: " + failure);
        isConnected = false;
        isReconnecting = false;
        OnConnectionError?.Invoke(failure);
        if (autoReconnect && reconnectAttempts < maxReconnectAttempts)
        {
            reconnectAttempts++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "尝试重连 ({0}/{1})...", reconnectAttempts, maxReconnectAttempts));
            ReconnectAfterDelay();
        }
    }

    /// <summary>Connects within the timeout and starts the reader; returns the failure's message, or null.</summary>
    private async Task<string?> OpenConnectionAsync()
    {
        var client = new TcpClient();
        tcpClient = client;
        var connecting = client.ConnectAsync(serverIP, serverPort);

        var clock = LinkWorld.Clock;
        var deadline = clock.RealtimeSinceStartup + ConnectTimeoutMilliseconds / 1000.0;
        while (!connecting.IsCompleted && clock.RealtimeSinceStartup < deadline)
        {
            await LinkWorld.Scheduler.NextFrame();
        }

        if (!connecting.IsCompleted)
        {
            // The attempt runs on unobserved; its socket is closed whenever it ends.
            _ = connecting.ContinueWith(_ => client.Dispose(), TaskScheduler.Default);
            return "连接服务器超时";
        }

        if (connecting.Exception is { } error)
        {
            client.Dispose();
            return error.GetBaseException().Message;
        }

        if (!IsAlive)
        {
            // Destroyed while connecting: nobody owns this connection any more.
            client.Dispose();
            isReconnecting = false;
            return null;
        }

        var connection = client.GetStream();
        var reader = new Thread(() => ReceiveMessages(client, connection))
        {
            IsBackground = true,
            Name = ReaderThreadName,
        };
        lock (disconnectLock)
        {
            stream = connection;
            receiveThread = reader;
            isConnected = true;
            isReconnecting = false;
            reconnectAttempts = 0;
            shouldStop = false;
        }

        reader.Start();
        return null;
    }

    private void ReconnectAfterDelay()
    {
        var generation = retryGeneration;
        retryPending = true;
        MainThreadStart.Run(LinkWorld, async () =>
        {
            await LinkWorld.Scheduler.DelayGameTime(reconnectDelay);

            // A fresh connect asked for meanwhile has taken this retry's place.
            if (generation != retryGeneration)
            {
                return;
            }

            retryPending = false;
            if (IsAlive && !isConnected && !isReconnecting)
            {
                ConnectAsync();
            }
        });
    }

    private async Task RegisterIdentityCodeAsync()
    {
        await SendRawMessageAsync(RelayFrames.Register(identityCode));
        Log.Info("发送识别码注册请求: " + identityCode);
    }

    /// <summary>Reports a lost link (from either thread): disconnects and schedules a retry within the budget.</summary>
    private void HandleDisconnection()
    {
        if (!isConnected)
        {
            return;
        }

        Log.Info("检测到连接断开");
        if (!TryDisconnect(resetReconnect: false))
        {
            return;
        }

        if (autoReconnect && reconnectAttempts < maxReconnectAttempts)
        {
            lock (mainThreadActionsLock)
            {
                // The caller may be the reader thread, so the retry is queued for the main thread.
                mainThreadActions.Enqueue(ReconnectAfterDelay);
            }
        }
    }

    /// <summary>Disconnects when connected; false when another caller already did.</summary>
    private bool TryDisconnect(bool resetReconnect)
    {
        NetworkStream? closing;
        TcpClient? client;
        Thread? reader;
        lock (disconnectLock)
        {
            if (!isConnected)
            {
                return false;
            }

            isConnected = false;
            isRegistered = false;
            shouldStop = true;
            if (resetReconnect)
            {
                reconnectAttempts = 0;
            }

            // Taken under the lock: a reconnect may replace them while this disconnect finishes.
            closing = stream;
            client = tcpClient;
            reader = receiveThread;
        }

        try
        {
            closing?.Close();
            client?.Close();
            if (reader is not null && reader.IsAlive && reader != Thread.CurrentThread)
            {
                reader.Join(ReaderJoinMilliseconds);
            }
        }
        catch (Exception ex)
        {
            Log.Error("断开连接时出错: " + ex.Message);
        }

        Log.Info("已断开与服务器的连接");
        OnDisconnected?.Invoke();
        return true;
    }
}
