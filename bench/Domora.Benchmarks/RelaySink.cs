using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Domora.Benchmarks;

/// <summary>
/// A relay on 127.0.0.1 that confirms one device's registration and then reads and drops whatever
/// it sends, so the device's writes never wait for a full socket buffer.
/// </summary>
internal sealed class RelaySink : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Thread _reader;
    private TcpClient? _device;

    public RelaySink()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _reader = new Thread(Serve) { IsBackground = true, Name = "relay-sink" };
        _reader.Start();
    }

    public int Port { get; }

    /// <summary>Bytes read after the register frame.</summary>
    public long BytesDropped { get; private set; }

    public void Dispose()
    {
        _listener.Stop();
        _device?.Dispose();
        _reader.Join(2000);
    }

    private void Serve()
    {
        try
        {
            _device = _listener.AcceptTcpClient();
            var stream = _device.GetStream();
            var buffer = new byte[64 * 1024];
            var registered = false;
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                if (!registered && Array.IndexOf(buffer, (byte)'\n', 0, n) >= 0)
                {
                    registered = true;
                    stream.Write(Encoding.UTF8.GetBytes("{\"type\":\"registered\",\"success\":true,\"code\":\"sink\"}\n"));
                    continue;
                }

                BytesDropped += n;
            }
        }
        catch (SocketException)
        {
            // Stopped by Dispose.
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
