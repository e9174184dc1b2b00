/*
 * Compares two ways to build the mirror: MirrorForm.Build parses written JSON text, while OfCall
 * and OfResult work from the values. Each test feeds the same data to both and requires equal
 * output, so a change to one way has to be matched in the other.
 */
using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

/// <summary>The mirror built from a call's values is the one its written text would give, warnings included.</summary>
public class MirrorFormTests
{
    /// <summary>
    /// The date-like string and 1.50 would expose a route that converts such values when the other
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("{\"rooms\":[{\"id\":\"a\",\"at\":\"2024-01-02T03:04:05Z\"}],\"n\":1.50}")]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("{\"a\":1} trailing")]
    [InlineData("   ")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{\"文本\":\"\\u0000\\ud83d\\ude00\"}")]
    public void ACallMirrorFromItsValuesEqualsTheMirrorOfItsEnvelope(string? parameter)
    {
        using var m = new ModuleHarness();

        var fromText = MirrorForm.Build(CallEnvelope.Write("id-1", "ShowToast", parameter));
        // Copied before the clear, so that the second route's warnings can be compared with these.
        var textWarnings = m.Log.MessagesAt(LogLevel.Warning).ToList();
        m.Log.Clear();
        var fromValues = MirrorForm.OfCall("id-1", "ShowToast", parameter);

        // The text comparison also catches a different member order, which DeepEquals ignores in
        // objects.
        Assert.Equal(fromText.ToString(), fromValues.ToString());
        Assert.True(JToken.DeepEquals(fromText, fromValues));
        Assert.Equal(textWarnings, m.Log.MessagesAt(LogLevel.Warning));
    }

    [Theory]
    [InlineData("plain answer")]
    [InlineData("{\"a\":1}")]
    [InlineData(null)]
    public void AnAnswerMirrorFromItsValuesEqualsTheMirrorOfItsRecord(string? data)
    {
        var result = new CallResult { callId = "host-7", code = 0, message = "Success", data = data };

        var fromText = MirrorForm.Build(BridgeJson.WriteRecord(result));
        var fromValues = MirrorForm.OfResult(result);

        Assert.Equal(fromText.ToString(), fromValues.ToString());
    }
}
