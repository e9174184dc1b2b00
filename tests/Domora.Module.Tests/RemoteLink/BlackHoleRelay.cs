using System.Net.Sockets;

namespace Domora.Module.Tests.RemoteLink;

/// <summary>
/// A loopback listener whose accept queue is full, so a further connect is never answered (the
/// kernel drops its handshake) until the test ends.
/// </summary>
public sealed class BlackHoleRelay : IDisposable
{
    private readonly FakeRelay listener;
    private readonly List<TcpClient> fillers = new();

    private BlackHoleRelay()
    {
        listener = new FakeRelay(backlog: 1);
        Port = listener.Port;
    }

    public int Port { get; }

    public static BlackHoleRelay Open()
    {
        var hole = new BlackHoleRelay();
        // A backlog of 1 holds two unaccepted connections; the connects after them hang.
        for (var i = 0; i < 2; i++)
        {
            var filler = new TcpClient();
            filler.Connect(System.Net.IPAddress.Loopback, hole.Port);
            hole.fillers.Add(filler);
        }

        var probe = new TcpClient();
        hole.fillers.Add(probe);
        if (probe.ConnectAsync(System.Net.IPAddress.Loopback, hole.Port).Wait(300))
        {
            throw new InvalidOperationException("the accept queue did not fill; connects would not hang");
        }

        return hole;
    }

    public void Dispose()
    {
        foreach (var f in fillers)
        {
            f.Dispose();
        }

        listener.Dispose();
    }
}
