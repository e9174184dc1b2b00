/*
 * Checks how a key record of an input script gives its key, by name or by code, and how a name or
 * number that fits neither is reported.
 */
using Domora.Engine.Input;
using Domora.Player.Input;

namespace Domora.Player.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// The string goes into the JSON as it stands, so its inner quotes decide the form: "7" in
    /// quotes names the key '7', while a bare 102 is already the code of 'f'.
    /// </summary>
    [Theory]
    [InlineData("\"F3\"", KeyCodes.F1 + 2)]
    [InlineData("\"f12\"", KeyCodes.F1 + 11)]
    [InlineData("\"Space\"", KeyCodes.Space)]
    [InlineData("\"space\"", KeyCodes.Space)]
    [InlineData("\"F\"", 'f')]
    [InlineData("\"q\"", 'q')]
    [InlineData("\"7\"", '7')]
    [InlineData("\"LeftAlt\"", KeyCodes.LeftAlt)]
    [InlineData("102", 'f')]
    public void AKeyRecordTakesAKeyNameOrACode(string code, int expected)
    {
        var key = Assert.IsType<KeyEvent>(Assert.Single(Load($"{{\"t\":0,\"type\":\"key\",\"code\":{code},\"down\":true}}")).Make(720));

        Assert.Equal((expected, true), (key.KeyCode, key.Down));
    }

    [Theory]
    [InlineData("\"F13\"", "\"code\" \"F13\" is no key name")]
    [InlineData("\"F0\"", "\"code\" \"F0\" is no key name")]
    [InlineData("\"Hyper\"", "\"code\" \"Hyper\" is no key name")]
    [InlineData("1.5", "\"code\" must be a key code or a key name, not 1.5")]
    public void AnUnknownKeyNameFailsWithItsLine(string code, string message)
    {
        var error = Assert.Throws<FormatException>(() => Load("# a comment", $"{{\"t\":0,\"type\":\"key\",\"code\":{code},\"down\":true}}"));

        Assert.Contains(":2: " + message, error.Message, StringComparison.Ordinal);
    }

    private static IReadOnlyList<TimedInput> Load(params string[] lines)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(path, lines);
            return InputScript.Load(path);
        }
        finally
        {
            // The callers use the returned list after this delete, so loading must not leave
            // reading for later.
            File.Delete(path);
        }
    }
}
