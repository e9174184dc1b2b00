using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Domora.Relay;

/// <summary>The running relay: Kestrel with a raw TCP endpoint for devices and an HTTP/WebSocket endpoint for the tool.</summary>
public sealed class RelayServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ListenOptions _deviceEndpoint;
    private readonly ListenOptions _webEndpoint;

    private RelayServer(WebApplication app, ListenOptions deviceEndpoint, ListenOptions webEndpoint, string token)
    {
        _app = app;
        _deviceEndpoint = deviceEndpoint;
        _webEndpoint = webEndpoint;
        Token = token;
    }

    /// <summary>The pairing token the browser tool must present.</summary>
    public string Token { get; }

    /// <summary>The bound device port (the real one when 0 was asked for).</summary>
    public int DevicePort => _deviceEndpoint.IPEndPoint!.Port;

    /// <summary>The bound port of the browser tool.</summary>
    public int WebPort => _webEndpoint.IPEndPoint!.Port;

    /// <summary>The tool's address with its token, as a person opens it.</summary>
    public string ToolAddress => $"http://{HostText(_webEndpoint.IPEndPoint!.Address)}:{WebPort}/?token={Token}";

    /// <summary>Binds both listeners and starts serving.</summary>
    public static async Task<RelayServer> StartAsync(RelayOptions options, Action<string> logSink)
    {
        var token = options.Token ?? TokenFile.NewToken();
        var log = new RelayLog(logSink);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(log);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<MemoryGiveBack>();
        builder.Services.AddSingleton<PairingHub>();
        builder.Services.AddSingleton(new OriginPolicy(options.ListenAddress, token));
        builder.Services.AddSingleton<BrowserEndpoint>();
        builder.Services.AddSingleton<HostCallTableFile>();

        // Pages and devices are closed as the relay stops; this only bounds a request that still hangs on.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(3));
        ListenOptions? device = null;
        ListenOptions? web = null;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.ListenAddress, options.DevicePort, listen =>
            {
                device = listen;
                listen.UseConnectionHandler<DeviceConnectionHandler>();
            });
            kestrel.Listen(options.ListenAddress, options.WebPort, listen =>
            {
                web = listen;
                listen.Use(next => connection =>
                {
                    SocketKeepAlive.Enable(connection);
                    return next(connection);
                });
            });
        });

        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        var endpoint = app.Services.GetRequiredService<BrowserEndpoint>();
        app.Map("/ws", endpoint.ServeAsync);
        app.MapGet("/calls.json", app.Services.GetRequiredService<HostCallTableFile>().ServeAsync);
        app.MapGet("/", context => ToolFiles.ServeAsync(context, "index.html"));
        app.MapGet("/{name}", (HttpContext context, string name) => ToolFiles.ServeAsync(context, name));
        await app.StartAsync();
        var server = new RelayServer(app, device!, web!, token);
        log.Write($"devices connect to {HostText(options.ListenAddress)}:{server.DevicePort}");
        log.Write($"browser tool: {server.ToolAddress}");
        return server;
    }

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>Closes every connection and stops listening.</summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync(TimeSpan.FromSeconds(2));
        await _app.DisposeAsync();
    }

    private static string HostText(IPAddress address) =>
        address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
}
