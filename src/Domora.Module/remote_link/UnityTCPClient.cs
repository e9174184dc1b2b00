using System.Net.Sockets;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Engine.Timing;
using Newtonsoft.Json.Linq;

/// <summary>
/// The development link to the relay: registers this device under a short identity code, mirrors
/// every outbound host call to the relay, and hands the browser's messages to the bridge as host
/// calls. One per process, placed in the start scene.
/// </summary>
public sealed partial class UnityTCPClient : RemoteLinkClient
{
    /// <summary>Longest wait for a connect attempt, in real time.</summary>
    internal const int ConnectTimeoutMilliseconds = 5000;

    /// <summary>Longest wait for the reader thread when disconnecting.</summary>
    internal const int ReaderJoinMilliseconds = 1000;

    /// <summary>Longest received line, in characters; longer lines are dropped.</summary>
    internal const int MaxLineChars = 1024 * 1024;

    /// <summary>Received lines that may wait for the main thread before the reader waits too.</summary>
    internal const int MaxQueuedLines = 1024;

    /// <summary>Characters that may wait for the main thread before the reader waits too.</summary>
    internal const int MaxQueuedChars = 4 * 1024 * 1024;

    /// <summary>The reader thread's name (short enough to be the OS thread name in full).</summary>
    internal const string ReaderThreadName = "relay-reader";

    // Connection.
    public string serverIP = "127.0.0.1";
    public int serverPort = 8888;
    public string identityCode = "";

    // Reconnect.
    public bool autoReconnect = true;
    public float reconnectDelay = 3f;
    public int maxReconnectAttempts = 5;

    // Debug display.
    public bool showDebugInfo = true;

    // Heartbeat.
    public bool enableHeartbeat = true;
    public float heartbeatInterval = 30f;

    // Per frame: time for handling received lines, in milliseconds (the stdio host's rule), so a
    // flood of large browser calls cannot stall drawing.
    public float messageBudgetMilliseconds = 5f;

    // Status, shared with the reader thread.
    private volatile bool isConnected;
    private volatile bool isRegistered;
    private volatile bool shouldStop;

    private float lastHeartbeatTime;
    private TcpClient? tcpClient;
    private volatile NetworkStream? stream;
    private Thread? receiveThread;
    private int reconnectAttempts;
    private bool isReconnecting;
    private bool wasConnectedBeforePause;
    private bool retryPending;
    private int retryGeneration;
    private World? world;

    /// <summary>The one live client, or null.</summary>
    public static new UnityTCPClient? Instance => RemoteLinkClient.Instance as UnityTCPClient;

    /// <summary>Raised for each browser message, before it is dispatched.</summary>
    public event Action<JObject>? OnMessageReceived;

    /// <summary>Raised after a successful connect, once the register frame has been written.</summary>
    public event Action? OnConnected;

    /// <summary>Raised at the end of a disconnect, on the thread that disconnected.</summary>
    public event Action? OnDisconnected;

    /// <summary>Raised when the relay confirms the registration.</summary>
    public event Action? OnRegistered;

    /// <summary>Raised with the error message when a connect attempt fails.</summary>
    public event Action<string>? OnConnectionError;

    /// <summary>Connected to the relay.</summary>
    public bool IsConnected => isConnected;

    /// <summary>The relay has confirmed the registration.</summary>
    public bool IsRegistered => isRegistered;

    /// <summary>A connect attempt is in progress.</summary>
    public bool IsReconnecting => isReconnecting;

    /// <summary>A retry is waiting for its delay.</summary>
    public bool IsWaitingToRetry => retryPending;

    /// <summary>The retry budget is spent: the last attempt failed and no retry follows until <see cref="ConnectAfresh"/>.</summary>
    public bool HasGivenUp => !isConnected && !isReconnecting && !retryPending && reconnectAttempts >= maxReconnectAttempts;

    /// <summary>Consecutive failed connect attempts.</summary>
    public int ReconnectAttempts => reconnectAttempts;

    /// <summary>The reader of the current connection (tests watch it end).</summary>
    internal Thread? ReceiveThread => receiveThread;

    /// <summary>The code for a device identifier: its last four characters, or all of a shorter one.</summary>
    public static string IdentityCodeFor(string identifier) =>
        identifier.Length < 4 ? identifier : identifier[^4..];

    protected override void Awake()
    {
        var current = RemoteLinkClient.Instance;
        if (Alive(current) && !ReferenceEquals(current, this))
        {
            DestroyImmediate(this);
            return;
        }

        RemoteLinkClient.Instance = this;
        world = World.Current;

        // The engine does not destroy objects on quit, so the link closes here; a disabled client
        // misses OnApplicationQuit, the quitting event reaches it anyway.
        world.Application.Quitting += OnQuitting;
    }

    protected override void OnEnable()
    {
        var identifier = DeviceIdentifier.Current;
        identityCode = IdentityCodeFor(identifier);
        Log.Info("完整设备标识符: " + identifier);
        Log.Info("使用识别码: " + identityCode);
        ConnectAsync();
    }

    protected override void Update()
    {
        ProcessReceivedMessages();
        lock (mainThreadActionsLock)
        {
            while (mainThreadActions.Count > 0)
            {
                mainThreadActions.Dequeue()();
            }
        }

        if (enableHeartbeat && isConnected && isRegistered && Time.TimeSinceStart - lastHeartbeatTime >= heartbeatInterval)
        {
            SendHeartbeat();
            lastHeartbeatTime = Time.TimeSinceStart;
        }
    }

    protected override void OnDestroy()
    {
        if (world is not null)
        {
            world.Application.Quitting -= OnQuitting;
        }

        Disconnect(true);
    }

    private void OnQuitting() => Disconnect(true);
}
