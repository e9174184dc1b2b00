/*
 * Splits the tool's arguments into a command, taken from the first, and options read as name and
 * value pairs. Parse does not check names against a known list, so a misspelt one shows only when
 * Required misses the right name.
 */
namespace Domora.ContentBuilder;

/// <summary>A command and its "--name value" options; repeated options keep every value.</summary>
internal sealed class CommandLine
{
    private readonly Dictionary<string, List<string>> _values = new(StringComparer.Ordinal);

    private CommandLine(string command) => Command = command;

    public string Command { get; }

    public static CommandLine Parse(string[] args)
    {
        if (args.Length == 0)
        {
            throw new ArgumentException("usage: Domora.ContentBuilder protect|pack|program-keys|keys-folder --option value ...");
        }

        var line = new CommandLine(args[0]);
        for (var i = 1; i < args.Length; i += 2)
        {
            // The second test catches a trailing name without a value, as in "pack --in".
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                throw new ArgumentException($"expected \"--name value\" at \"{args[i]}\"");
            }

            var name = args[i][2..];
            if (!line._values.TryGetValue(name, out var list))
            {
                line._values[name] = list = new List<string>();
            }

            // Values are kept in order and unchecked, even when they start with dashes. After
            // "--in a --in b", All gives both while Required throws.
            list.Add(args[i + 1]);
        }

        return line;
    }

    /// <summary>The single value of a required option.</summary>
    public string Required(string name) =>
        _values.TryGetValue(name, out var list) && list.Count == 1
            ? list[0]
            : throw new ArgumentException($"the option --{name} is required once");

    /// <summary>Every value of a repeatable option.</summary>
    public IReadOnlyList<string> All(string name) => _values.TryGetValue(name, out var list) ? list : Array.Empty<string>();
}
