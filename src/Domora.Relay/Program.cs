namespace Domora.Relay;

/// <summary>The relay's command line: parse options, serve until Ctrl+C or the process is asked to stop.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        RelayOptions options;
        try
        {
            options = RelayOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(RelayOptions.Usage);
            return 2;
        }

        var token = options.Token ?? TokenFile.LoadOrCreate(TokenFile.DefaultPath, new RelayLog(Console.WriteLine).Write);
        await using var relay = await RelayServer.StartAsync(options with { Token = token }, Console.WriteLine);
        await relay.WaitForShutdownAsync();
        return 0;
    }
}
