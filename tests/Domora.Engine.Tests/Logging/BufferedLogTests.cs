/*
 * Checks when buffered log entries reach the stream: at the end of a frame, at once on an error,
 * or when the sink is removed.
 */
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

    /// <summary>
    /// Sees only what was flushed to the stream. The writer's 64 KiB buffer is far larger than
    /// these entries, so none spills out early.
    /// </summary>
    private string Written => Encoding.UTF8.GetString(_stream.ToArray());

    public void Dispose()
    {
        // The sink goes first because removing it writes out held text, which needs the writer
        // still open.
        _sink.Dispose();
        _writer.Dispose();
    }

    [Fact]
    public void EntriesWaitInTheBufferUntilTheEndOfTheFrame()
    {
        var world = new World();
        string? duringFrame = null;
        world.Post(() => Log.Info("from a posted step"));
        // Posted after the logging step, so it looks at the stream in the same frame once the
        // entry exists.
        world.Post(() => duringFrame = Written);
        world.RunFrame(1 / 60f);

        Assert.Equal("", duringFrame);
        Assert.Equal("[info] from a posted step\n", Written.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Warning, false)]
    [InlineData(LogLevel.Info, false)]
    public void OnlyAnErrorEntryWritesOutAtOnceWithEverythingBeforeIt(LogLevel level, bool writtenAtOnce)
    {
        Log.Info("before");
        Log.Write(level, "entry");

        Assert.Equal(writtenAtOnce, Written.Contains("entry", StringComparison.Ordinal));
        Assert.Equal(writtenAtOnce, Written.Contains("before", StringComparison.Ordinal));
    }

    [Fact]
    public void RemovingASinkWritesOutWhatItHolds()
    {
        Log.Info("last words");
        // Dispose will dispose the sink again after the test, so a second call has to be harmless.
        _sink.Dispose();

        Assert.Contains("[info] last words", Written, StringComparison.Ordinal);
    }
}
