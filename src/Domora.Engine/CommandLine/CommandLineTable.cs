using System.Text;

namespace Domora.Engine.CommandLine;

/// <summary>
/// A program's options in one table, from which both the parsing of its command line and its usage
/// text come. Options are read left to right; a later one overrides an earlier one.
/// </summary>
public sealed class CommandLineTable<TSettings>
{
    /// <summary>Help text starts in this column; a longer option with its value puts it on the next line.</summary>
    private const int HelpColumn = 26;

    private readonly Dictionary<string, CommandOption<TSettings>> _byName = new(StringComparer.Ordinal);

    /// <param name="usageLine">The usage text's first line ("Usage: program [options]").</param>
    public CommandLineTable(string usageLine, IReadOnlyList<CommandOption<TSettings>> options)
    {
        Options = options;
        foreach (var option in options)
        {
            foreach (var name in option.Aliases.Prepend(option.Name))
            {
                if (!_byName.TryAdd(name, option))
                {
                    throw new ArgumentException($"the option name {name} is in the table twice", nameof(options));
                }
            }
        }

        Usage = BuildUsage(usageLine, options);
    }

    /// <summary>The options, in the order the usage text lists them.</summary>
    public IReadOnlyList<CommandOption<TSettings>> Options { get; }

    /// <summary>The usage text: the usage line, then each option with its help, aligned.</summary>
    public string Usage { get; }

    /// <summary>Applies <paramref name="args"/> to <paramref name="settings"/>.</summary>
    /// <exception cref="ArgumentException">An unknown option, a missing value, or a value its option refuses; the message names it.</exception>
    public TSettings Parse(IReadOnlyList<string> args, TSettings settings)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!_byName.TryGetValue(arg, out var option))
            {
                throw new ArgumentException($"unknown option \"{arg}\" (see --help)");
            }

            var value = "";
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{arg} needs a value");
                }

                value = args[++i];
            }

            settings = option.Apply(settings, value);
        }

        return settings;
    }

    private static string BuildUsage(string usageLine, IReadOnlyList<CommandOption<TSettings>> options)
    {
        var text = new StringBuilder(usageLine);
        var indent = new string(' ', HelpColumn);
        foreach (var option in options)
        {
            var usage = "  " + option.Usage;
            var help = option.Help.Split('\n');
            text.Append('\n');
            if (usage.Length + 2 > HelpColumn)
            {
                text.Append(usage).Append('\n').Append(indent).Append(help[0]);
            }
            else
            {
                text.Append(usage.PadRight(HelpColumn)).Append(help[0]);
            }

            foreach (var line in help.Skip(1))
            {
                text.Append('\n').Append(indent).Append(line);
            }
        }

        return text.ToString();
    }
}
