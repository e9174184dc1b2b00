using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.HostCalls;

/// <summary>
/// A typed call the host makes into the module. <see cref="ToJson"/> gives the call request the
/// bridge's <c>CallUnityMethod</c> takes, with the parameter object the call's handler expects.
/// </summary>
public abstract record HostRequest
{
    /// <summary>The inbound method name.</summary>
    public abstract string MethodName { get; }

    /// <summary>The parameter object: the members given, in the call table's order; optional members left null are left out.</summary>
    public JObject Parameter()
    {
        var parameter = new JObject();
        WriteMembers(parameter);
        return parameter;
    }

    /// <summary>The call request's JSON: "callId", "methodName" and "parameter" (the parameter object's compact JSON, as a string).</summary>
    /// <param name="callId">The caller's identifier; the module's handlers do not read it.</param>
    public string ToJson(string callId = "") => BridgeJson.WriteRecord(new CallRequest
    {
        callId = callId,
        methodName = MethodName,
        parameter = Parameter().ToString(Formatting.None),
    });

    /// <summary>Adds the call's members to <paramref name="parameter"/>.</summary>
    protected abstract void WriteMembers(JObject parameter);

    /// <summary>Adds one member; a null value is left out.</summary>
    protected static void Put(JObject parameter, string name, object? value)
    {
        if (value is not null)
        {
            parameter[name] = value as JToken ?? JToken.FromObject(value, BridgeJson.ArgumentSerializer);
        }
    }
}
