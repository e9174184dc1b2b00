using Domora.Engine.Core;
using Domora.Engine.HostApp;
using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace NativeMethod;

/// <summary>
/// The module's only way of calling the host: one static operation per host method. Each packs its
/// arguments into an argument object, wraps it in an envelope with a fresh call identifier, mirrors
/// it to the remote link and calls the host's bridge class.
/// </summary>
public static partial class NativeMethods
{
    /// <summary>The host's bridge class.</summary>
    public const string NativeBridgeClass = "com.kelvane.domora.NativeBridge";

    /// <summary>Its static method that takes one JSON text.</summary>
    public const string NativeBridgeMethod = "callNativeMethod";

    private const string NotMirroredMethod = "LogInfo";
    private const string NoRemoteLinkError = "TCP Send Error: remote link client is not running";

    private static readonly HostClass nativeBridge = new(NativeBridgeClass);

    /// <summary>
    /// Builds the envelope of one call with a fresh identifier and sends it; <paramref name="callback"/>,
    /// when given, is registered under that identifier before anything goes out.
    /// </summary>
    /// <param name="parameters">The argument object's JSON text, or null for calls without one.</param>
    public static void InvokeCallNativeMethod(string methodName, string? parameters, Action<string>? callback)
    {
        var callId = Guid.NewGuid().ToString();
        CallbackStore.Register(callId, methodName, callback);
        var envelope = CallEnvelope.Write(callId, methodName, parameters);
        Send(methodName, envelope, MirrorForm.OfCall(callId, methodName, parameters));
    }

    /// <summary>
    /// Sends <paramref name="json"/> as it is to the host, after handing its mirror form to the remote
    /// link. A failing host call is logged and lost. <paramref name="callId"/> is not used.
    /// </summary>
    public static void InvokeCallNativePlatformMethod(string? callId, string methodName, string json) =>
        Send(methodName, json, MirrorForm.Build(json));

    /// <summary>Answers the host call <paramref name="callId"/> with <paramref name="message"/> as its data.</summary>
    public static void SendResponseToNative(string callId, string message)
    {
        var result = new CallResult { callId = callId, code = 0, message = "Success", data = message };
        Send(nameof(SendResponseToNative), BridgeJson.WriteRecord(result), MirrorForm.OfResult(result));
    }

    // The mirror goes to the remote link first, then the text to the host.
    private static void Send(string methodName, string json, JObject mirror)
    {
        if (methodName != NotMirroredMethod)
        {
            SendToRemoteLink(mirror);
        }

        try
        {
            Log.Info($"Calling Android method: {methodName} at time: {UnixTime.NowMilliseconds()}");
            nativeBridge.CallStatic(NativeBridgeMethod, json);
        }
        catch (Exception ex)
        {
            Log.Info($"Unity Call Android Error: {ex.Message}");
        }
    }

    private static void SendToRemoteLink(JObject mirror)
    {
        var client = RemoteLinkClient.Instance;
        if (!EngineObject.Alive(client))
        {
            Log.Error(NoRemoteLinkError);
            return;
        }

        try
        {
            client.SendMessage(mirror);
        }
        catch (Exception ex)
        {
            Log.Error("TCP Send Error: " + ex.Message);
        }
    }
}
