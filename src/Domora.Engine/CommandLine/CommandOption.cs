namespace Domora.Engine.CommandLine;

/// <summary>
/// One option of a program's command line: its name, the placeholder of its value (none for a switch),
/// its help text (lines apart by line feeds) and how it changes the settings being parsed.
/// </summary>
/// <param name="Apply">Takes the settings so far and the option's value ("" for a switch); throws <see cref="ArgumentException"/> for a bad value.</param>
/// <param name="Aliases">Other names that mean the same option; the usage text shows only <paramref name="Name"/>.</param>
public sealed record CommandOption<TSettings>(string Name, string? Value, string Help, Func<TSettings, string, TSettings> Apply, IReadOnlyList<string> Aliases)
{
    /// <summary>An option that takes no value.</summary>
    public static CommandOption<TSettings> Switch(string name, string help, Func<TSettings, TSettings> apply, params string[] aliases) =>
        new(name, null, help, (settings, _) => apply(settings), aliases);

    /// <summary>An option followed by a value, shown as <paramref name="value"/> in the usage text.</summary>
    public static CommandOption<TSettings> Valued(string name, string value, string help, Func<TSettings, string, TSettings> apply) =>
        new(name, value, help, apply, []);

    /// <summary>The option as the usage text and the README show it: its name and the value's placeholder.</summary>
    public string Usage => Value is null ? Name : Name + " " + Value;
}
