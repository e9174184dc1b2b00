using Domora.Engine.Logging;
using Domora.Player;

PlayerSettings settings;
try
{
    settings = PlayerSettings.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine("error: " + ex.Message);
    return 2;
}

if (settings.ShowHelp)
{
    Console.WriteLine(PlayerSettings.Usage);
    return 0;
}

using var setUp = ProcessSetUp.Start(settings);
try
{
    var run = new PlayerRun(settings, Console.OpenStandardInput, StandardOutput.Open);
    if (settings.Headless)
    {
        setUp.Wait();
        return run.RunHeadless();
    }

    return WindowRun.Run(run, settings, setUp);
}
catch (Exception ex) when (ex is FileNotFoundException or FormatException or IOException)
{
    setUp.Wait();
    Log.Error(ex.Message);
    return 1;
}
