using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CityDrive.Desktop.Tests;

/// <summary>
/// The real executable against what can be put in its data folder and on its command line: pipes,
/// devices, links and oversized files where its files belong, a second game on the same folder,
/// recordings that could not be written, a disk that fills. Each run is bounded: a game that hangs
/// on a file fails the test instead of stalling it.
/// </summary>
public sealed class DataFolderRunTests : IDisposable
{
    private const string StartLine = "CityDrive starting in";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-datafolder-" + Guid.NewGuid().ToString("N"));

    public DataFolderRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>What is put where one of the game's files belongs, and the word its refusal uses ("" when the game has nothing to say).</summary>
    public static TheoryData<string, string, string> Planted => new()
    {
        { "store.dat", "link to /dev/zero", "device" },
        { "store.dat", "pipe", "named pipe" },
        { "store.dat", "2 MB of text", "larger than 1 MB" },
        { "store.dat.bak", "pipe", "named pipe" },
        { "citydrive.log", "pipe", "named pipe" },
        { "options.json", "pipe", "named pipe" },
        { "options.json", "2 MB of text", "larger than 64 KB" },
        { "store.dat.tmp", "pipe", "" },
        { "options.json.tmp", "pipe", "" },
        { "store.dat.tmp", "link to the victim", "" },
        { "options.json.tmp", "link to the victim", "" },
        { "citydrive.lock", "pipe", "" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void SomethingPlantedWhereAFileBelongsIsRefusedAndTheMoneyIsStillSaved(string name, string what, string refusal)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(DataDir);
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "the player's own file");
        string planted = Path.Combine(DataDir, name);
        switch (what)
        {
            case "pipe": Assert.Equal(0, mkfifo(planted, 0x1B6)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(planted, "/dev/zero"); break;
            case "link to the victim": File.CreateSymbolicLink(planted, victim); break;
            default: File.WriteAllText(planted, new string('x', 2 * 1024 * 1024)); break;
        }
        string script = Write("money.txt", "2 key e\n10 quit\n");

        // Twice: the second run's saves replace files the first one made, through whatever is still planted.
        RunResult first = DesktopApp.Run("--headless", "--scene", "Garagem", "--script", script, "--data-dir", DataDir);
        RunResult second = DesktopApp.Run("--headless", "--scene", "Garagem", "--script", script, "--data-dir", DataDir);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        if (refusal.Length > 0) Assert.Single(Lines(first.Errors), l => l.Contains(refusal));
        else Assert.True(first.Errors.Length == 0, first.ToString());
        Assert.Contains("Dinheiro=2000000", PrintStore().Output);
        Assert.Equal("the player's own file", File.ReadAllText(victim));
        Assert.Null(new FileInfo(Path.Combine(DataDir, "store.dat.bak")).LinkTarget);
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public async Task ASecondGameOnAHeldFolderRefusesToStartUntilTheFirstIsKilled()
    {
        if (!OperatingSystem.IsLinux()) return;
        string earn = Write("earn.txt", "2 key e\n");
        using Process first = DesktopApp.Launch("--headless", "--scene", "Garagem", "--script", earn, "--frames", "1000000", "--data-dir", DataDir);
        try
        {
            Assert.Contains(StartLine, await first.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));

            RunResult second = DesktopApp.Run("--headless", "--scene", "Garagem", "--script", earn, "--frames", "5", "--data-dir", DataDir);

            Assert.Equal(3, second.ExitCode);
            string line = Assert.Single(Lines(second.Errors));
            Assert.Contains(DataDir, line);
            Assert.Contains("--data-dir", line);
            Assert.DoesNotContain(StartLine, second.Output);
        }
        finally
        {
            first.Kill();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), "the first game outlived SIGKILL");
        }

        // SIGKILL leaves no marker behind: the folder is free again at once.
        RunResult third = DesktopApp.Run("--headless", "--scene", "Garagem", "--script", earn, "--frames", "5", "--data-dir", DataDir);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [Theory]
    [InlineData("--record", "a folder", "that is a folder")]
    [InlineData("--record", "the script", "that is the --script file")]
    [InlineData("--record", "a link to the script", "that is the --script file")]
    [InlineData("--record", "inside a file", "cannot be written there")]
    [InlineData("--record", "a pipe", "named pipe")]
    [InlineData("--screenshot", "a pipe", "named pipe")]
    [InlineData("--screenshot", "inside a file", "cannot be written there")]
    [InlineData("--audio-out", "a folder", "that is a folder")]
    [InlineData("--audio-out", "a link to the script", "that is the --script file")]
    [InlineData("--audio-out", "a pipe", "named pipe")]
    [InlineData("--motion-trace", "inside a file", "cannot be written there")]
    [InlineData("--motion-trace", "a pipe", "named pipe")]
    public void AnOutputThatCouldNotBeWrittenAtTheEndIsAUsageErrorBeforeTheFirstFrame(string option, string target, string reason)
    {
        string script = Write("script.txt", "5 quit\n");
        string blocker = Write("plain.txt", "");
        // Each option's own kind of name, so that only the place is wrong.
        string extension = option switch { "--audio-out" => ".wav", "--screenshot" => ".png", _ => ".txt" };
        string path = target switch
        {
            "a folder" => Directory.CreateDirectory(Path.Combine(_folder, "folder" + extension)).FullName,
            "the script" => script,
            "a link to the script" => Path.Combine(_folder, "link" + extension),
            "inside a file" => Path.Combine(blocker, "take" + extension),
            _ => Path.Combine(_folder, "pipe" + extension),
        };
        if (target == "a link to the script") File.CreateSymbolicLink(path, script);
        if (target == "a pipe" && (OperatingSystem.IsWindows() || mkfifo(path, 0x1B6) != 0)) return;

        // A screenshot and a motion trace need a window; the check comes before the display is even looked for.
        string[] mode = option is "--screenshot" or "--motion-trace" ? [] : ["--headless"];
        RunResult run = DesktopApp.Run([.. mode, "--scene", "Garagem", "--script", script, option, path, "--data-dir", DataDir]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"{option} {path}: ", run.Errors);
        Assert.Contains(reason, run.Errors);
        Assert.DoesNotContain(StartLine, run.Output);
        Assert.Equal("5 quit\n", File.ReadAllText(script));
    }

    [Fact]
    public void PrintingADamagedStoreReportsItExitsWithOneAndLeavesTheFolderAsItWas()
    {
        string script = Write("money.txt", "2 key e\n10 quit\n");
        Assert.Equal(0, DesktopApp.Run("--headless", "--scene", "Garagem", "--script", script, "--data-dir", DataDir).ExitCode);
        Assert.Equal(0, DesktopApp.Run("--headless", "--scene", "Garagem", "--script", script, "--data-dir", DataDir).ExitCode);
        File.WriteAllText(Path.Combine(DataDir, "store.dat"), "CityDrive prefs 1\nDinheiro=garbage\n");
        Dictionary<string, string> before = Snapshot(DataDir);

        RunResult print = PrintStore();

        Assert.Equal(1, print.ExitCode);
        Assert.Contains("store.dat' could not be used", print.Errors);
        Assert.Contains("Dinheiro=1000000", print.Output);
        Assert.Equal(before, Snapshot(DataDir));
    }

    /// <summary>
    /// A data folder on a small disk that something else has nearly filled, with about 64 KB more
    /// than the log leaves alone: the log writes into those (a minute of the city logs some 180 KB),
    /// then gives way, saying so once, and every save of the store still lands. Needs a tmpfs mount
    /// (root); where mounting is not allowed it does nothing.
    /// </summary>
    [Fact]
    public void OnANearlyFullDiskTheLogGivesWayAndTheStoreIsSaved()
    {
        string disk = Path.Combine(_folder, "disk");
        Directory.CreateDirectory(disk);
        if (!OperatingSystem.IsLinux() || !Mount(disk, "1400k")) return;
        try
        {
            File.WriteAllBytes(Path.Combine(disk, "other program's file"), new byte[(1400 - 1024 - 64) * 1024]);
            string data = Path.Combine(disk, "data");
            // A minute of the city, with money early on; then the garage, earning once more.
            var lines = new System.Text.StringBuilder();
            for (int frame = 2; frame < 3600; frame += 30) lines.Append($"{frame} key e\n{frame + 1} call AdmobAds ShowInterestitial\n");
            lines.Append("3600 quit\n");
            string city = Write("city.txt", lines.ToString());
            string garage = Write("garage.txt", "2 key e\n10 quit\n");

            RunResult first = DesktopApp.Run("--headless", "--scene", "Cidade", "--script", city, "--data-dir", data, "--seed", "3");
            long logged = new FileInfo(Path.Combine(data, "citydrive.log")).Length;
            float before = Money(PrintStore(data).Output);
            RunResult second = DesktopApp.Run("--headless", "--scene", "Garagem", "--script", garage, "--data-dir", data);

            foreach (RunResult run in new[] { first, second })
            {
                Assert.True(run.ExitCode == 0, run.ToString());
                Assert.Single(Lines(run.Errors), l => l.Contains("citydrive.log stops being written"));
                Assert.DoesNotContain("Could not save prefs", run.Errors);
            }
            Assert.InRange(logged, 16 * 1024, 80 * 1024);
            Assert.Equal(logged, new FileInfo(Path.Combine(data, "citydrive.log")).Length);
            Assert.True(before >= 1_000_000, $"{before}");
            Assert.Equal(before + 1_000_000, Money(PrintStore(data).Output));
        }
        finally
        {
            Unmount(disk);
        }
    }

    private static float Money(string printed) =>
        float.Parse(Lines(printed).Single(l => l.StartsWith("Dinheiro=")).Split('=')[1], System.Globalization.CultureInfo.InvariantCulture);

    private RunResult PrintStore(string? dataDir = null) => DesktopApp.Run("--print-store", "--data-dir", dataDir ?? DataDir);

    /// <summary>Every name in the folder with its contents (or what a link points to).</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFileSystemEntries(folder).ToDictionary(p => Path.GetFileName(p), p => new FileInfo(p).LinkTarget ?? File.ReadAllText(p));

    private static bool Mount(string at, string size)
    {
        using Process? mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", $"size={size}", "tmpfs", at])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        if (mount == null) return false;
        mount.WaitForExit(10_000);
        return mount.HasExited && mount.ExitCode == 0;
    }

    private static void Unmount(string at)
    {
        using Process? unmount = Process.Start(new ProcessStartInfo("umount", [at]) { UseShellExecute = false });
        unmount?.WaitForExit(10_000);
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
