using Engine;

namespace Platform.Tests.Logging;

public class LogTests : IDisposable
{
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
            for (var i = 0; i < 200; i++)
            {
                Log.Info($"line {i:D3} " + new string('x', 40));
            }

            Log.Exception(Throw());
        }

        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + 1024);
        var current = File.ReadAllText(path);
        Assert.Contains("Exception: InvalidOperationException: thrown", current);
        Assert.Contains(nameof(Throw), current);
        Assert.Contains("line 199", File.ReadAllText(path) + File.ReadAllText(path + ".1"));
    }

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
