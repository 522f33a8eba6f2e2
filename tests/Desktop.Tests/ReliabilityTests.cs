using Reliability;

namespace Desktop.Tests;

/// <summary>The fuzz and kill checks at test-run size (the bench's "fuzz" and "kill" suites run them long).</summary>
public sealed class ReliabilityTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voxelbrawl-reliability-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public static TheoryData<string> Parsers => new() { "store file", "save record", "services record", "settings" };

    [Theory]
    [MemberData(nameof(Parsers))]
    public void Every_parser_fed_from_disk_takes_thousands_of_mutations_without_a_fault(string parser)
    {
        const int Mutations = 3000;
        var report = parser switch
        {
            "store file" => ParserFuzz.Store(Mutations, seed: 11, _folder),
            "save record" => ParserFuzz.SaveRecord(Mutations, seed: 12, _folder),
            "services record" => ParserFuzz.ServicesRecordText(Mutations, seed: 13),
            _ => ParserFuzz.Settings(Mutations, seed: 14, _folder),
        };

        Assert.Empty(report.Failures);
        // The mutations reach both sides: texts that still read and texts that must be refused or repaired.
        Assert.True(report.Clean > 0 && report.RefusedOrRepaired > 0, $"clean {report.Clean}, refused or repaired {report.RefusedOrRepaired}");
    }

    [Fact]
    public void Killing_the_game_in_the_middle_of_saves_never_corrupts_or_loses_the_store()
    {
        var report = SaveKillCheck.Run(arguments => DesktopProcess.StartHeadless(arguments), kills: 30, seed: 5, Path.Combine(_folder, "data"));

        Assert.Empty(report.Failures);
        Assert.Equal(30, report.StoresChecked);
    }
}
