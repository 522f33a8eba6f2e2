/*
 * Starts the built program headless through DesktopProcess and judges it by its exit code, its
 * output and the files it leaves behind. xUnit makes a new instance for every test case, so the
 * constructor and Dispose give each case a root folder of its own. One theory makes the data
 * folder itself unusable, another plants a bad entry in a good folder, and the last test denies
 * read access to a valid store. The disk must be set up before the run, because the helper returns
 * only once the program has exited.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// The executable against a broken or hostile data folder: an unusable folder is one line and
/// exit 2; a bad file in a usable folder is a log line and play goes on (saving, with the hidden
/// save churn) without touching what the player had.
/// </summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "voxelbrawl-folder-faults", Guid.NewGuid().ToString("N"));

    public DataFolderFaultTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Only a path: a test that needs the folder creates it before putting anything inside.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    // what --data-dir names (relative to the test folder unless absolute; null: none given); HOME
    [Theory]
    [InlineData("a-file", "/root")]
    [InlineData("a-file/below", "/root")]
    [InlineData("/dev/null", "/root")]
    [InlineData("/proc/voxelbrawl", "/root")]
    [InlineData("over-long", "/root")]
    [InlineData("  ", "/root")]
    [InlineData(null, null)]
    [InlineData(null, "relative/home")]
    public void An_unusable_data_folder_is_one_line_and_exit_2(string? dataDir, string? home)
    {
        File.WriteAllText(Path.Combine(_root, "a-file"), "in the way");
        var arguments = new List<string> { "--headless", "--frames", "2" };
        if (dataDir != null)
        {
            arguments.Add("--data-dir");
            // The long case joins 30 names of 200 characters with 29 slashes, 6029 characters in
            // all: each name fits the usual 255 limit, but the whole exceeds Linux's 4096 for a
            // path. Absolute and blank values pass unchanged, since combining a blank one with the
            // root would name an ordinary folder below it.
            arguments.Add(dataDir switch
            {
                "over-long" => Path.Combine(_root, string.Join('/', Enumerable.Repeat(new string('p', 200), 30))),
                _ when dataDir.StartsWith('/') || dataDir.Trim().Length == 0 => dataDir,
                _ => Path.Combine(_root, dataDir),
            });
        }

        var (exitCode, stdout, stderr) = DesktopProcess.RunHeadless(arguments.ToArray(), start =>
        {
            // Removed from the child's environment only, so a value inherited from the test run
            // cannot stand in for the HOME under test.
            start.Environment.Remove("XDG_DATA_HOME");
            if (home == null)
            {
                start.Environment.Remove("HOME");
            }
            else
            {
                start.Environment["HOME"] = home;
            }
        });

        Assert.Equal(2, exitCode);
        Assert.Equal(string.Empty, stdout);
        var firstLine = stderr.Split('\n')[0];
        Assert.StartsWith("voxelbrawl: ", firstLine);
        // Stack trace lines in .NET begin this way, so an unhandled exception fails here.
        Assert.DoesNotContain("   at ", stderr);
        // A bad folder is one line; a bad option adds the usage after its line.
        Assert.True(stderr.TrimEnd().Split('\n').Length == 1 || stderr.Contains("usage: voxelbrawl"), stderr);
    }

    public static TheoryData<string, Action<string>, string> BadFiles => new()
    {
        { "FIFO at storage.json", data => MakeFifo(Path.Combine(data, "storage.json")), "is not a regular file" },
        { "FIFO at settings.json", data => MakeFifo(Path.Combine(data, "settings.json")), "settings.json is not a regular file" },
        { "FIFO at the log", data => MakeFifo(Path.Combine(data, "voxelbrawl.log")), "voxelbrawl.log: it is not a regular file" },
        { "storage.json linked to /dev/zero", data => File.CreateSymbolicLink(Path.Combine(data, "storage.json"), "/dev/zero"), "is not a regular file" },
        { "a directory named storage.json", data => Directory.CreateDirectory(Path.Combine(data, "storage.json")), "is a directory" },
        { "settings.json with an unpaired surrogate", data => File.WriteAllText(Path.Combine(data, "settings.json"), """{"a":"\uD83D"}"""), "'a' is not valid text" },
        { "storage.json with an unpaired surrogate", data => File.WriteAllText(Path.Combine(data, "storage.json"), """{"version":1,"entries":{"a":"\ud800"}}"""), "is corrupt" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_in_the_folder_is_a_log_line_and_the_run_goes_on(string description, Action<string> make, string logged)
    {
        Directory.CreateDirectory(Data);
        make(Data);

        var (exitCode, stdout, stderr) = DesktopProcess.RunHeadless(new[] { "--headless", "--frames", "5", "--save-churn", "--data-dir", Data });

        Assert.True(exitCode == 0, $"{description}: exit {exitCode}\n{stderr}");
        Assert.DoesNotContain("   at ", stdout + stderr);
        Assert.Contains(logged, stdout + stderr);
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_store_that_cannot_be_read_is_not_corrupt_so_it_is_neither_moved_nor_saved_over()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no Unix file modes");
        Directory.CreateDirectory(Data);
        var storage = Path.Combine(Data, "storage.json");
        var progress = """{"version":1,"entries":{"SAVE_DATA_KEY":"{\"LevelIndex\":12}"}}""";
        File.WriteAllText(storage, progress);
        File.SetUnixFileMode(storage, UnixFileMode.None);
        // Mode 0777 lets another user create and rename entries here, so a store left in place is
        // the program's choice and not a denied rename.
        File.SetUnixFileMode(Data, (UnixFileMode)0b111_111_111);
        string? unavailable = null;

        var (exitCode, stdout, stderr) = DesktopProcess.RunHeadless(
            new[] { "--headless", "--frames", "5", "--save-churn", "--data-dir", Data },
            start => unavailable = DesktopProcess.RunAsUnprivileged(start));
        // The callback sets the reason just before the process starts, so it is known only after
        // the run. A root run without setpriv could read the store anyway and is skipped before
        // the asserts.
        Skip.If(unavailable != null, unavailable);

        Assert.True(exitCode == 0, stderr);
        Assert.Contains("cannot be read", stdout + stderr);
        Assert.Contains("Not saving", stdout + stderr);
        // Without this, an owner other than root could not read the file back for the comparison.
        File.SetUnixFileMode(storage, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(progress, File.ReadAllText(storage, Encoding.UTF8));
        Assert.Empty(Directory.GetFiles(Data, "storage.json.corrupt-*"));
    }

    private static void MakeFifo(string path)
    {
        using var process = Process.Start("mkfifo", [path]);
        process.WaitForExit();
        // A failed mkfifo stops the test here, before the program runs against a folder lacking
        // its bad file.
        Assert.Equal(0, process.ExitCode);
    }
}
