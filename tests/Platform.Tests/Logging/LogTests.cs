/*
 * Checks the path of a log message from the static Log calls to the world's listeners and sinks,
 * and how the file sink copes with trouble. Each test gets its own world, whose Logged list holds
 * the entries that came through. The file tests write into that world's data folder, rotate past a
 * small limit, or replace the target with something that cannot be written. Failures inside a
 * listener or a sink must stay there and not reach the code that logs.
 */
using Engine;

namespace Platform.Tests.Logging;

public class LogTests : IDisposable
{
    /// <summary>
    /// Has to exist before the static Log is used, since the entries checked here arrive through
    /// this world.
    /// </summary>
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Each_level_reaches_the_stream_with_its_kind_and_errors_carry_a_stack()
    {
        Log.Info("[Main.Start] hello");
        Log.Warning("careful");
        Log.Error("broken");
        Log.Exception(Throw());

        Assert.Equal(new[] { LogKind.Info, LogKind.Warning, LogKind.Error, LogKind.Exception }, _test.Logged.Select(e => e.Kind));
        Assert.Equal("[Main.Start] hello", _test.Logged[0].Message);
        Assert.NotEmpty(_test.Logged[2].StackTrace);
        Assert.Contains(nameof(Throw), _test.Logged[3].StackTrace);
        Assert.Equal("InvalidOperationException: thrown", _test.Logged[3].Message);
    }

    [Fact]
    public void A_failing_listener_does_not_break_logging()
    {
        // The throwing listener is added beside the one that fills Logged, and the entry must
        // still arrive there exactly once.
        _test.World.Log.MessageLogged += _ => throw new InvalidOperationException("listener");

        Log.Info("still logged");

        Assert.Equal("still logged", Assert.Single(_test.Logged).Message);
    }

    [Fact]
    public void The_file_sink_writes_lines_and_rotates_past_its_bound()
    {
        var path = Path.Combine(_test.DataPath, "logs", "voxelbrawl.log");
        using (var sink = new FileLogSink(path, maximumBytes: 4096))
        {
            _test.World.Log.AddSink(sink);
            // Each line has at least 49 characters, so 200 of them come to more than 9,800 bytes
            // and pass the 4096 limit at least once.
            for (var i = 0; i < 200; i++)
            {
                Log.Info($"line {i:D3} " + new string('x', 40));
            }

            Log.Exception(Throw());
        }

        Assert.True(File.Exists(path + ".1"));
        // The extra 1024 bytes allow for a last entry that overruns the limit before the next
        // rotation.
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + 1024);
        var current = File.ReadAllText(path);
        Assert.Contains("Exception: InvalidOperationException: thrown", current);
        Assert.Contains(nameof(Throw), current);
        // The last numbered line may sit in either file, depending on where the final rotation
        // fell, so both are searched.
        Assert.Contains("line 199", File.ReadAllText(path) + File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_full_disk_loses_log_lines_but_never_throws_at_a_write_or_at_dispose()
    {
        var opened = 0;
        // The third argument replaces the way the sink opens its file, which lets the test count
        // the attempts and hand back a stream that fails.
        var sink = new FileLogSink(Path.Combine(_test.DataPath, "voxelbrawl.log"), FileLogSink.DefaultMaximumBytes, _ =>
        {
            opened++;
            return new FullDiskStream();
        });
        var console = new StringWriter();
        var previous = Console.Error;
        // The sink reports its own trouble on standard error. That writer is shared by the whole
        // process, so the finally block must put the old one back.
        Console.SetError(console);
        try
        {
            _test.World.Log.AddSink(sink);
            Log.Info("first");
            Log.Info("second");
            sink.Dispose();
            // Disposing twice must be harmless, even after failed writes.
            sink.Dispose();
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(2, opened);
        // Reported once, not once per line.
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("No space left"));
    }

    [Fact]
    public void A_fifo_in_place_of_the_log_file_is_never_opened()
    {
        var path = Path.Combine(_test.DataPath, "voxelbrawl.log");
        // Opening a FIFO for writing normally blocks until something reads from it, so a sink that
        // tried would hang the test. The sink has to look at the kind of file first.
        Platform.Tests.Storage.StoreFileFaultTests.MakeFifo(path);
        using var sink = new FileLogSink(path);
        var console = new StringWriter();
        var previous = Console.Error;
        Console.SetError(console);
        try
        {
            // The entry goes straight to the sink, so the world's log plays no part in the result.
            sink.Write(new LogEntry("not written", string.Empty, LogKind.Info));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Contains("not a regular file", console.ToString());
    }

    /// <summary>A file on a full disk: writes are buffered by the writer, every flush fails.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        /// <summary>
        /// Both the array and the span form throw, so the failure does not depend on which one the
        /// writer uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");

        public override void Flush() => throw new IOException("No space left on device");
    }

    /// <summary>
    /// An exception only gets a stack trace when it is thrown. Throwing and catching it here puts
    /// this method's name into the trace, which the tests look for.
    /// </summary>
    private static Exception Throw()
    {
        try
        {
            throw new InvalidOperationException("thrown");
        }
        catch (InvalidOperationException exception)
        {
            return exception;
        }
    }
}
