/*
 * Plays the relay's end of the link over loopback TCP, so tests can drive a client through real
 * sockets. Accept turns a pending connection into a RelayPeer, whose background thread decodes the
 * bytes and queues one string per line feed; the test takes these with NextFrame or TryNextFrame
 * and answers with Send. A client's connect can complete in the listen backlog before Accept is
 * called, and a reconnect needs an Accept of its own.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Domora.Module.Tests.RemoteLink;

/// <summary>A relay stand-in on 127.0.0.1: accepts devices and reads their frames.</summary>
public sealed class FakeRelay : IDisposable
{
    private readonly TcpListener listener;
    private readonly List<RelayPeer> peers = new();

    /// <summary>Listens on <paramref name="port"/>, or on an ephemeral port when 0.</summary>
    public FakeRelay(int port = 0, int backlog = 16)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        // Has to precede Start, which binds the socket; it lets a new relay take over the port of
        // one just disposed.
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start(backlog);
        // With port 0 the system picks the number while binding, so it can be read only after
        // Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    /// <summary>A port on which nothing listens: connects are refused at once.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public RelayPeer Accept(double seconds = 10)
    {
        var accepting = listener.AcceptTcpClientAsync();
        if (!accepting.Wait(TimeSpan.FromSeconds(seconds)))
        {
            throw new TimeoutException("no device connected");
        }

        var peer = new RelayPeer(accepting.Result);
        lock (peers)
        {
            peers.Add(peer);
        }

        return peer;
    }

    public void Dispose()
    {
        listener.Stop();
        lock (peers)
        {
            foreach (var p in peers)
            {
                p.Dispose();
            }
        }
    }
}

/// <summary>One device connection seen from the relay: frames split at line feeds, and raw sends.</summary>
public sealed class RelayPeer : IDisposable
{
    private readonly TcpClient client;
    private readonly NetworkStream stream;
    /// <summary>
    /// Filled by the reader thread and emptied by the test. It is not marked complete when the
    /// connection ends, so NextFrame then hands out what is left and afterwards times out.
    /// </summary>
    private readonly BlockingCollection<string> frames = new();
    private readonly Thread reader;

    internal RelayPeer(TcpClient client)
    {
        this.client = client;
        stream = client.GetStream();
        reader = new Thread(Read) { IsBackground = true, Name = "fake-relay" };
        reader.Start();
    }

    /// <summary>
    /// Counts frames not yet taken, not all that arrived: NextFrame lowers it, so 0 means nothing
    /// is unread.
    /// </summary>
    public int Received => frames.Count;

    /// <summary>The next frame the device wrote, without its line feed.</summary>
    public string NextFrame(double seconds = 10) =>
        frames.TryTake(out var frame, TimeSpan.FromSeconds(seconds)) ? frame : throw new TimeoutException("no frame from the device");

    public bool TryNextFrame(out string frame) => frames.TryTake(out frame!);

    public void Send(string text) => Send(Encoding.UTF8.GetBytes(text));

    public void Send(byte[] bytes)
    {
        stream.Write(bytes);
        stream.Flush();
    }

    public void Dispose()
    {
        // Closing comes first because it breaks the reader out of its blocking read; joining first
        // would wait out the two seconds.
        client.Dispose();
        reader.Join(2000);
    }

    private void Read()
    {
        // A stateful decoder keeps the bytes of a character cut by the end of a read until the
        // next read, and replaces invalid bytes instead of throwing.
        var decoder = new UTF8Encoding(false, false).GetDecoder();
        var buffer = new byte[8192];
        // Slightly larger than the byte buffer, leaving room for characters completed from bytes
        // carried over.
        var chars = new char[8200];
        var pending = new StringBuilder();
        try
        {
            int n;
            // Zero means the device closed its side; an unfinished line left in pending is
            // dropped.
            while ((n = stream.Read(buffer)) > 0)
            {
                var count = decoder.GetChars(buffer, 0, n, chars, 0);
                for (var i = 0; i < count; i++)
                {
                    if (chars[i] == '\n')
                    {
                        frames.Add(pending.ToString());
                        pending.Clear();
                    }
                    else
                    {
                        pending.Append(chars[i]);
                    }
                }
            }
        }
        catch (IOException)
        {
            // The test closed the connection.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
