namespace Domora.Player.Tests;

/// <summary>The player this project builds, copied beside the tests by the project reference.</summary>
public static class BuiltPlayer
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Domora.Player.dll");

    public static PlayerLauncher Launcher { get; } = new(Dll);
}
