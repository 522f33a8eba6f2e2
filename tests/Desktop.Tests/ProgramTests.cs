namespace Desktop.Tests;

// The headless run builds the whole game in this process: never beside an in-process window being opened
// (a Raylib InitWindow crashed natively in that company).
[Collection(InProcessWindow.Name)]
public sealed class ProgramTests
{
    [Theory]
    [InlineData(new[] { "--frames", "zero" }, 2)]
    [InlineData(new[] { "--no-such-option" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void OptionsDecideTheExitCodeBeforeAnyWindowOpens(string[] args, int expected)
    {
        Assert.Equal(expected, Program.Main(args));
    }

    [Fact]
    public void Headless_run_plays_the_frames_and_exits_cleanly()
    {
        var data = Path.Combine(Path.GetTempPath(), "voxelbrawl-headless-test", Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", data }));
            Assert.Contains("running headless for 30 frames", File.ReadAllText(Path.Combine(data, "voxelbrawl.log")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
