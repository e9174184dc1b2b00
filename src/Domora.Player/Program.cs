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

// The methods a run compiles on its way to the first frame are compiled ahead on background threads
// in later runs; the two modes take different paths.
StartupProfile.Start(settings.Headless ? "headless.jitprofile" : "window.jitprofile");
Console.OutputEncoding = System.Text.Encoding.UTF8;
var stderr = new StreamWriter(Console.OpenStandardError(), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
using var sink = Log.AddSink(new TextWriterLogSink(stderr, settings.LogFormat));
try
{
    var run = new PlayerRun(settings, Console.In, Console.Out);
    return settings.Headless ? run.RunHeadless() : WindowRun.Run(run, settings);
}
catch (Exception ex) when (ex is FileNotFoundException or FormatException or IOException)
{
    Log.Error(ex.Message);
    return 1;
}
