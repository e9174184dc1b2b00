namespace Domora.Engine.HostApp;

/// <summary>
/// The host app's side of the module-to-host channel: a class with static methods taking one JSON text.
/// On a phone it is the app's Java bridge; the desktop player installs its host simulator.
/// </summary>
public interface IHostChannel
{
    /// <summary>Calls the static method <paramref name="methodName"/> of the host class <paramref name="className"/>.</summary>
    void CallStatic(string className, string methodName, string argument);
}

/// <summary>Thrown when a host call cannot be made.</summary>
public sealed class HostCallException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The installed host channel, process-wide.</summary>
public static class HostChannel
{
    private static IHostChannel? _installed;

    public static IHostChannel? Installed => _installed;

    public static void Install(IHostChannel? channel) => _installed = channel;
}

/// <summary>A handle to one host class, like a Java class reference on Android.</summary>
public sealed class HostClass(string className)
{
    public string ClassName { get; } = className;

    /// <summary>Calls a static method of the host class; fails when no host channel is installed.</summary>
    public void CallStatic(string methodName, string argument)
    {
        var channel = HostChannel.Installed
            ?? throw new HostCallException($"no host channel is installed to call {ClassName}.{methodName}");
        channel.CallStatic(ClassName, methodName, argument);
    }
}
