using Domora.Engine.Platform;

namespace Domora.ContentBuilder;

/// <summary>
/// Prints the folder the content keys live in, creating it when missing, so the build's targets and
/// the tool agree on one folder: the one the environment names, else the user's configuration folder.
/// </summary>
internal static class KeysFolderCommand
{
    public static void Run()
    {
        var folder = EnvironmentVariables.Process.ContentKeysFolder
            ?? UserFolders.Config()
            ?? throw new IOException($"no configuration folder for the content keys (no usable home folder); set {EnvironmentVariables.ContentKeysFolderName}");
        Console.WriteLine(folder);
    }
}
