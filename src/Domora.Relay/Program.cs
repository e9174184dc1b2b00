using Domora.Relay;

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

await using var relay = await RelayServer.StartAsync(options with { Token = options.Token ?? TokenFile.LoadOrCreate(TokenFile.DefaultPath) }, Console.WriteLine);
var stopped = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stopped.TrySetResult();
await stopped.Task;
return 0;
