using System.Net;

namespace Domora.Relay.Tests;

public class RelayOptionsTests
{
    [Fact]
    public void DefaultsAreTheLoopbackPorts8888And8889()
    {
        var options = RelayOptions.Parse([]);

        Assert.Equal((8888, 8889, IPAddress.Loopback, (string?)null), (options.DevicePort, options.WebPort, options.ListenAddress, options.Token));
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = RelayOptions.Parse(["--device-port", "0", "--web-port", "9000", "--listen", "0.0.0.0", "--token", "abc123"]);

        Assert.Equal((0, 9000, IPAddress.Any, "abc123"), (options.DevicePort, options.WebPort, options.ListenAddress, options.Token));
    }

    [Fact]
    public void TheLimitsAreRead()
    {
        var options = RelayOptions.Parse(["--max-devices", "5", "--frame-timeout", "2.5", "--queue-mib", "3", "--stall-timeout", "1", "--backlog-kib", "7"]);

        Assert.Equal(
            (5, TimeSpan.FromSeconds(2.5), 3L << 20, TimeSpan.FromSeconds(1), 7L << 10),
            (options.MaxDevices, options.FrameTimeout, options.QueueBytes, options.StallTimeout, options.BacklogBytes));
    }

    [Theory]
    [InlineData(new string[0], 1L << 20)]
    [InlineData(new[] { "--backlog-kib", "0" }, 0L)]
    public void TheBacklogIsOneMebibyteUnlessSetAndZeroKeepsNone(string[] args, long bytes)
    {
        Assert.Equal(bytes, RelayOptions.Parse(args).BacklogBytes);
    }

    [Theory]
    [InlineData("--max-devices", "0")]
    [InlineData("--frame-timeout", "-1")]
    [InlineData("--queue-mib", "many")]
    [InlineData("--stall-timeout", "0")]
    [InlineData("--backlog-kib", "-1")]
    [InlineData("--device-port", "70000")]
    [InlineData("--web-port", "x")]
    [InlineData("--listen", "localhost")]
    [InlineData("--token", "a b")]
    [InlineData("--device-port", null)]
    [InlineData("--verbose", null)]
    public void BadArgumentsAreRefused(string option, string? value)
    {
        string[] args = value is null ? [option] : [option, value];

        Assert.Throws<ArgumentException>(() => RelayOptions.Parse(args));
    }
}
