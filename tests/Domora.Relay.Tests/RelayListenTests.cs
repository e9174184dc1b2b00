using System.Net;
using System.Net.Sockets;

namespace Domora.Relay.Tests;

public class RelayListenTests
{
    [Fact]
    public async Task BothListenersBindOnlyToTheListenAddress()
    {
        // 127.0.0.2 is another loopback address on Linux: reachable here, yet distinct from 127.0.0.1.
        await using var relay = await RunningRelay.StartAsync(new RelayOptions { DevicePort = 0, WebPort = 0, ListenAddress = IPAddress.Parse("127.0.0.2") });

        using var device = new TcpClient();
        await device.ConnectAsync("127.0.0.2", relay.Server.DevicePort);
        using var elsewhere = new TcpClient();

        // A listener bound to all addresses would accept this connection, so the refusal is what
        // shows the narrow binding.
        await Assert.ThrowsAsync<SocketException>(() => elsewhere.ConnectAsync("127.0.0.1", relay.Server.WebPort));
        Assert.StartsWith("http://127.0.0.2:", relay.Server.ToolAddress);
    }
}
