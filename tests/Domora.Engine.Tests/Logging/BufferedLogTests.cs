using System.Text;
using Domora.Engine.Core;
using Domora.Engine.Logging;

namespace Domora.Engine.Tests.Logging;

public sealed class BufferedLogTests : IDisposable
{
    private readonly MemoryStream _stream = new();
    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;

    public BufferedLogTests()
    {
        _writer = new StreamWriter(_stream, new UTF8Encoding(false), bufferSize: 64 * 1024);
        _sink = Log.AddSink(new TextWriterLogSink(_writer));
    }

    private string Written => Encoding.UTF8.GetString(_stream.ToArray());

    public void Dispose()
    {
        _sink.Dispose();
        _writer.Dispose();
    }

    [Fact]
    public void Entries_wait_in_the_buffer_until_the_end_of_the_frame()
    {
        var world = new World();
        string? duringFrame = null;
        world.Post(() => Log.Info("from a posted step"));
        world.Post(() => duringFrame = Written);
        world.RunFrame(1 / 60f);

        Assert.Equal("", duringFrame);
        Assert.Equal("[info] from a posted step\n", Written.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Warning, false)]
    [InlineData(LogLevel.Info, false)]
    public void Only_an_error_entry_writes_out_at_once_with_everything_before_it(LogLevel level, bool writtenAtOnce)
    {
        Log.Info("before");
        Log.Write(level, "entry");

        Assert.Equal(writtenAtOnce, Written.Contains("entry", StringComparison.Ordinal));
        Assert.Equal(writtenAtOnce, Written.Contains("before", StringComparison.Ordinal));
    }

    [Fact]
    public void Removing_a_sink_writes_out_what_it_holds()
    {
        Log.Info("last words");
        _sink.Dispose();

        Assert.Contains("[info] last words", Written, StringComparison.Ordinal);
    }
}
