using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using NativeMethod;

/// <summary>
/// The module's first component, on an object of the start scene: it keeps one live instance, creates
/// the host bridge and announces "init", applies the host's debug and orientation settings, draws the
/// loading overlay, and runs the pipeline that loads the house logic.
/// </summary>
public partial class initMain : Behaviour
{
    /// <summary>True once the hot-loaded logic is ready to take calls; never set back.</summary>
    public bool AreYouOK;

    // Guards against two pipeline runs at once; outlives the component.
    internal static bool isUpdateInProgress;

    private static initMain? instance;

    /// <summary>Width of the display's resolution when the component started.</summary>
    public int screenWidth;

    /// <summary>Height of the display's resolution when the component started.</summary>
    public int screenHeight;

    internal bool isAOTLoaded;
    internal bool isHotfixDllLoaded;

    // Content folder name; null on platforms without content of their own.
    internal string? platform;

    internal int initStartCount;

    // What the status overlay shows.
    internal string currentStatusMessage = "";
    internal bool isLoadingInProgress;
    internal float loadingProgress;
    internal bool hasError;
    internal GuiStyle? whiteTextStyle;

    // Master switch of the overlay; the host's settings may turn it off.
    internal bool showDebug = true;

    // Names of what the pipeline has already loaded in this process, so a later run skips them.
    internal static readonly HashSet<string> loadedAOTMetadata = new(StringComparer.Ordinal);
    internal static readonly HashSet<string> loadedHotfixAssemblies = new(StringComparer.Ordinal);

    /// <summary>The surviving bootstrap component, or null before the first start.</summary>
    public static initMain? Instance
    {
        get => instance;
        set => instance = value;
    }

    protected override void Start()
    {
        initStartCount++;
        if (Alive(instance) && instance != this)
        {
            Log.Warning($"[initMain] 检测到重复实例,销毁当前对象。initStartCount: {initStartCount}");
            Destroy(GameObject);
            return;
        }

        var resolution = Screen.CurrentResolution;
        screenHeight = resolution.Height;
        screenWidth = resolution.Width;
        DontDestroyOnLoad(GameObject);
        Instance = this;
        InitializeGUIStyle();
        platform = PlatformFolder.For(Application.Platform);
        _ = UnityBridge.Instance;
        Log.Info($"[initMain] isDLLLoaded: {AreYouOK}, initStartCount:{initStartCount}");
        NativeMethods.LifeCycleChanged("init");
    }
}
