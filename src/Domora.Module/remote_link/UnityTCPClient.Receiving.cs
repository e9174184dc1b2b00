using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

public sealed partial class UnityTCPClient
{
    private readonly Queue<string> messageQueue = new();
    private readonly object queueLock = new();
    private readonly Queue<Action> mainThreadActions = new();
    private readonly object mainThreadActionsLock = new();
    /// <summary>
    /// Sum of the lengths of the lines in messageQueue; read and changed only under queueLock,
    /// together with the queue.
    /// </summary>
    private int queuedChars;

    /// <summary>The reader thread of one connection: reads, splits at line feeds, queues the lines.</summary>
    private void ReceiveMessages(TcpClient client, NetworkStream connection)
    {
        var buffer = new byte[4096];
        var splitter = new RelayLineSplitter(MaxLineChars);
        var lines = new List<string>();
        if (shouldStop)
        {
            return;
        }

        try
        {
            // A reader that outlived its connection's disconnect must not act on the next connection.
            while (isConnected && ReferenceEquals(stream, connection))
            {
                if (!client.Connected)
                {
                    throw new SocketException((int)SocketError.NotConnected);
                }

                var read = connection.Read(buffer, 0, buffer.Length);
                if (read == 0)
                {
                    Log.Info("服务器关闭了连接");
                    throw new SocketException((int)SocketError.ConnectionAborted);
                }

                var refused = splitter.Feed(buffer.AsSpan(0, read), lines);
                for (var i = 0; i < refused; i++)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "接收的消息过长，已丢弃 (超过 {0} 个字符)", MaxLineChars));
                }

                foreach (var line in lines)
                {
                    Enqueue(line);
                }

                lines.Clear();
                if (shouldStop)
                {
                    return;
                }
            }
        }
        catch (Exception ex)
        {
            if (!shouldStop && ReferenceEquals(stream, connection))
            {
                Log.Error("接收消息时出错: " + ex.Message);
                HandleDisconnection();
            }
        }
    }

    /// <summary>Received lines waiting for the main thread.</summary>
    internal int QueuedLines
    {
        get
        {
            lock (queueLock)
            {
                return messageQueue.Count;
            }
        }
    }

    // The reader waits while the queue is full, so a flood of lines never outgrows the bound.
    private void Enqueue(string line)
    {
        lock (queueLock)
        {
            // An empty queue takes any line, so the wait can always end. With 4,000,000 characters
            // queued, a line of 200,000 waits, as 4,200,000 exceeds 4,194,304.
            while (messageQueue.Count > 0 && (messageQueue.Count >= MaxQueuedLines || queuedChars + line.Length > MaxQueuedChars))
            {
                if (shouldStop)
                {
                    return;
                }

                // Wait gives up queueLock so the main thread can drain; the 50 ms limit lets
                // shouldStop be noticed without a pulse.
                Monitor.Wait(queueLock, 50);
            }

            messageQueue.Enqueue(line);
            queuedChars += line.Length;
        }
    }

    // Oldest first, until the queue is empty or the frame's budget is spent (at least one line a
    // frame). A line that fails ends the step; the lines behind it wait for the next frame.
    private void ProcessReceivedMessages()
    {
        var start = Stopwatch.GetTimestamp();
        lock (queueLock)
        {
            try
            {
                while (messageQueue.Count > 0)
                {
                    var line = messageQueue.Dequeue();
                    queuedChars -= line.Length;
                    ProcessMessage(line);
                    if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= messageBudgetMilliseconds)
                    {
                        break;
                    }
                }
            }
            finally
            {
                Monitor.PulseAll(queueLock);
            }
        }
    }

    private void ProcessMessage(string message)
    {
        var frame = BridgeJson.ParseObject(message);
        Log.Info("接收到消息: " + message);
        switch ((string?)frame["type"])
        {
            case "registered":
                if (frame["success"] is { } success && (bool)success)
                {
                    isRegistered = true;
                    // The code is only logged: any JSON value prints as its text.
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "识别码注册成功: {0}", frame["code"]));
                    OnRegistered?.Invoke();
                }
                else
                {
                    Log.Error("识别码注册失败");
                }

                break;
            case "browser_message":
                if (frame["data"] is not JObject data)
                {
                    return;
                }

                var call = data.ToString(Formatting.Indented);
                Log.Info("收到浏览器消息: " + call);
                OnMessageReceived?.Invoke(data);
                UnityBridge.Instance.CallUnityMethod(call);
                break;
            default:
                Log.Info("收到未知类型消息: " + message);
                break;
        }
    }
}
