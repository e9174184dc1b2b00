using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

/// <summary>Compares JSON by value, showing both sides when they differ.</summary>
public static class AssertJson
{
    /// <summary>Fails unless the two tokens are deeply equal.</summary>
    public static void Equal(JToken expected, JToken? actual) =>
        Assert.True(JToken.DeepEquals(expected, actual), $"expected {expected}\nactual {actual}");
}
