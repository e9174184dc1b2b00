/*
 * Parses the arguments and answers a bad command line or a help request before any set-up starts,
 * then runs headless or in a window; the headless and failure paths first wait for the set-up
 * thread, which installs their log sink.
 */
using Domora.Engine.Logging;
using Domora.Player;

PlayerSettings settings;
try
{
    settings = PlayerSettings.Parse(args);
}
catch (ArgumentException ex)
{
    StartFailure.WriteBeforeLog(PlayerSettings.LogFormatIn(args), "error: " + ex.Message);
    return ExitCodes.BadCommandLine;
}

if (settings.ShowHelp)
{
    Console.WriteLine(PlayerSettings.Usage);
    return ExitCodes.Success;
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
catch (Exception ex)
{
    setUp.Wait();
    Log.Error(StartFailure.Describe(ex));
    return ExitCodes.RunFailed;
}
