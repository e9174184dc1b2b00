using Domora.Engine.HostApp;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

/// <summary>The host's side of the channel, keeping every text the module sent.</summary>
public sealed class RecordingHostChannel : IHostChannel
{
    public List<(string ClassName, string MethodName, string Argument)> Calls { get; } = new();

    public void CallStatic(string className, string methodName, string argument) => Calls.Add((className, methodName, argument));

    /// <summary>The last text sent, parsed.</summary>
    public JObject Last => JObject.Parse(Calls[^1].Argument);
}
