using Domora.Engine.Core;
using Domora.Engine.Platform;

namespace Domora.Embedding;

/// <summary>How <see cref="EmbeddedModule"/> sets up the module.</summary>
public sealed class ModuleOptions
{
    /// <summary>The platform the module believes it runs on (it picks its content folder and platform name from it).</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;

    /// <summary>The screen's width in pixels until a window or viewport gives the real one.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>The screen's height in pixels until a window or viewport gives the real one.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The relay link client's settings; off by default.</summary>
    public RelayLinkOptions Relay { get; init; } = RelayLinkOptions.Off;

    /// <summary>Replaces the device identifier the relay link derives its code from (two processes on one machine), or null.</summary>
    public string? DeviceId { get; init; }

    /// <summary>
    /// Builds the start scene; null builds <see cref="ModuleScene.Build"/> (the bootstrap, a light and the
    /// camera rig). A builder of its own must add the bootstrap and a camera rig (see <see cref="ModuleScene"/>).
    /// The relay link client is added after it either way.
    /// </summary>
    public Action<Scene>? BuildScene { get; init; }
}
