/*
 * Runs the game headless in damaged or awkward surroundings and checks its exit code, its messages
 * and the money left in the store. Most tests use DesktopApp.Run, which returns after the game has
 * ended; the stop-signal test needs a live process, so it launches one and reads its output as it
 * comes. Small helpers prepare scripts and data folders under one temporary folder per test case.
 * The store is read back by starting the executable again with --print-store, which proves that
 * the money was saved to disk.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CityDrive.Desktop.Tests;

/// <summary>
/// The real executable, headless, against what a player's machine can throw at it: stop signals,
/// a log that cannot be written, bad settings, a pipe for a file. It keeps running, says what is
/// wrong in one line and loses no save.
/// </summary>
public sealed class HostileRunTests : IDisposable
{
    /// <summary>
    /// Only the beginning of the start line; in the log file other text stands before it, so it has
    /// to be searched for there.
    /// </summary>
    private const string StartLine = "CityDrive starting in";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The numbers are the POSIX signal numbers; the names are what the game prints for them.
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "Ctrl+C")]
    public async Task A_stop_signal_ends_the_run_after_its_frame_and_the_store_keeps_the_money(int signal, string name)
    {
        // The key's million reaches the store in frame 3; the call logs the line the test waits for in frame 5.
        string script = Write("money.txt", "2 key e\n5 call AdmobAds ShowInterestitial\n");
        using Process game = DesktopApp.Launch("--headless", "--scene", "Cidade", "--verbose", "--stats", "--script", script, "--data-dir", _folder, "--seed", "7");
        // Started before standard output is read: with nobody emptying it, a full error pipe would
        // block the game and the awaited line would never come.
        Task<string> errors = game.StandardError.ReadToEndAsync();

        // ReadLine blocks, so the reading runs on its own task and Bounded can give up on it. The
        // marker also shows that frame 3 is past and the money earned before the signal goes out.
        string upToMarker = await Bounded(Task.Run(() => ReadUntil(game.StandardOutput, "Mostrou INTERSTITICIAL")), game, "the line of frame 5");
        Assert.Equal(0, kill(game.Id, signal));
        // Carries on with the same reader just after the marker line and ends when the game closes
        // its output. The script has no quit and no frame cap is set, so only the signal can end
        // the run.
        string rest = await Bounded(game.StandardOutput.ReadToEndAsync(), game, "the end of the run");
        // The continuation merely turns a task without a result into the Task<string> that Bounded
        // takes. ExitCode can be read only after the exit.
        await Bounded(game.WaitForExitAsync().ContinueWith(_ => ""), game, "the process to exit");

        string output = upToMarker + rest;
        // Zero means the game handled the signal itself; a process ended by SIGTERM is reported as
        // 128 + 15 = 143.
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{output}\n{await errors}");
        Assert.Contains($"{name}: saving and quitting after this frame.", output);
        Assert.Contains("frames=", output);
        Assert.Contains("Dinheiro=1000000", Store());
    }

    /// <summary>The task's result, or a failure naming what never came once a minute has passed; the game is then ended.</summary>
    private static async Task<string> Bounded(Task<string> task, Process game, string what)
    {
        try
        {
            return await task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            // WaitAsync stops waiting but not the task behind it; ending the game closes its
            // pipes, which lets a blocked read finish.
            game.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"The game never showed {what}.");
        }
    }

    [Theory]
    [InlineData("a folder where the log belongs", true)]
    [InlineData("a log linked to the full device", true)]
    [InlineData("a data folder that is a file", false)]
    public void A_log_that_cannot_be_written_is_said_once_and_the_game_runs_on(string how, bool storeWorks)
    {
        // Three different failures: a folder cannot be opened as a file, /dev/full opens but
        // refuses each write for lack of space, and a file in place of the data folder leaves no
        // room for the store either, hence storeWorks is false there.
        string dataDir = how switch
        {
            "a folder where the log belongs" => Folder(d => Directory.CreateDirectory(Path.Combine(d, "citydrive.log"))),
            "a log linked to the full device" => Folder(d => File.CreateSymbolicLink(Path.Combine(d, "citydrive.log"), "/dev/full")),
            _ => Write("data", ""),
        };
        string script = Write("money.txt", "2 key e\n10 quit\n");

        RunResult run = DesktopApp.Run("--headless", "--scene", "Garagem", "--script", script, "--data-dir", dataDir, "--stats");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("frames=10 ", run.Output);
        Assert.Single(Lines(run.Errors), l => l.Contains("cannot be written") && l.Contains("the game goes on"));
        // .NET begins each stack-trace line this way, so an exception dump fails the test.
        Assert.DoesNotContain("   at ", run.Errors);
        if (storeWorks) Assert.Contains("Dinheiro=1000000", Store(dataDir));
    }

    [Fact]
    public void The_console_shows_the_start_line_and_what_goes_wrong_and_everything_only_when_verbose()
    {
        RunResult quiet = DesktopApp.Run("--headless", "--scene", "Cidade", "--frames", "30", "--data-dir", _folder, "--seed", "7");
        RunResult verbose = DesktopApp.Run("--headless", "--scene", "Cidade", "--frames", "30", "--data-dir", _folder, "--seed", "7", "--verbose");

        Assert.True(quiet.ExitCode == 0, quiet.ToString());
        // Single returns the only line, so this checks both that nothing else was printed and what
        // was.
        Assert.StartsWith(StartLine, Assert.Single(Lines(quiet.Output)));
        Assert.Contains("Scene \"Cidade\" loaded", verbose.Output);
        Assert.True(Lines(verbose.Output).Length > 30, verbose.ToString());
        Assert.Contains("Scene \"Cidade\" loaded", File.ReadAllText(Path.Combine(_folder, "citydrive.log")));
    }

    [Theory]
    [InlineData("-5")]
    [InlineData("abc")]
    public void A_bad_traffic_count_in_the_environment_is_refused_in_one_line_naming_the_fallback(string value)
    {
        RunResult run = DesktopApp.RunWith(new Dictionary<string, string> { ["CITYDRIVE_TRAFFICVEHICLES"] = value },
            "--headless", "--scene", "Cidade", "--frames", "3", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        string line = Assert.Single(Lines(run.Errors));
        // -5 is a whole number out of range and "abc" no number at all, yet both get the same
        // message, compared here in full.
        Assert.Equal($"ERROR Settings: TrafficVehicles \"{value}\" (from CITYDRIVE_TRAFFICVEHICLES) is not a whole number from 0 to 10000; using 40.", line);
    }

    [Fact]
    public void A_script_that_is_a_pipe_is_refused_at_once()
    {
        // Named pipes are made through libc, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string pipe = Path.Combine(_folder, "script.txt");
        // 0x1B6 is octal 666, read and write for everyone before the umask; C# has no octal
        // literals.
        Assert.Equal(0, mkfifo(pipe, 0x1B6));

        // Nobody writes to the pipe, so a game that opened it for reading would hang here instead
        // of returning.
        RunResult run = DesktopApp.Run("--headless", "--script", pipe, "--data-dir", _folder);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"cannot read the script {pipe}: it is a named pipe, not a file", run.Errors);
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_and_script_write_the_same_log_line_for_line()
    {
        // Long enough for the simulated ads to load (their delays are game time here), with money and some driving.
        string script = Write("drive.txt", "30 key e\n60 hold w 120\n200 key t\n400 quit\n");
        // Separate data folders, so the second run does not begin with the first one's money.
        string[] first = HeadlessLog("first", script);
        string[] second = HeadlessLog("second", script);

        // Shows that the ads did load within the compared stretch, so their delays are covered by
        // the comparison.
        Assert.Contains(first, l => l.Contains("HandleRewardedAdLoaded"));
        Assert.StartsWith(StartLine, first[0][first[0].IndexOf(StartLine)..]);
        // Only the start line is left out. The rest is compared uncut, so any time a headless run
        // logs has to come from the game and not from the clock.
        Assert.Equal(first[1..], second[1..]);
    }

    private string[] HeadlessLog(string name, string script)
    {
        string dataDir = Folder(_ => { }, name);
        RunResult run = DesktopApp.Run("--headless", "--scene", "Cidade", "--seed", "7", "--script", script, "--data-dir", dataDir);
        Assert.True(run.ExitCode == 0, run.ToString());
        return File.ReadAllLines(Path.Combine(dataDir, "citydrive.log"));
    }

    /// <summary>
    /// Returns everything read, the marker's line included, and leaves the rest in the reader. If
    /// the output ends first, it returns what there was.
    /// </summary>
    private static string ReadUntil(StreamReader output, string marker)
    {
        var seen = new System.Text.StringBuilder();
        for (string? line = output.ReadLine(); line != null; line = output.ReadLine())
        {
            seen.AppendLine(line);
            if (line.Contains(marker)) break;
        }
        return seen.ToString();
    }

    private string Store(string? dataDir = null)
    {
        RunResult store = DesktopApp.Run("--print-store", "--data-dir", dataDir ?? _folder);
        Assert.True(store.ExitCode == 0, store.ToString());
        return store.Output;
    }

    /// <summary>
    /// The folder exists before prepare runs, so prepare can put things into it.
    /// </summary>
    private string Folder(Action<string> prepare, string name = "data")
    {
        string path = Path.Combine(_folder, name);
        Directory.CreateDirectory(path);
        prepare(path);
        return path;
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Blank lines are dropped, so a final line break does not count as a line where a test asks
    /// for exactly one.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Process.Kill cannot stand in for this: on Unix it sends SIGKILL, which a program cannot
    /// catch.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
