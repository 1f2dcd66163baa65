/*
 * Starts a child process that saves counter states to one prefs file, kills it after a random
 * delay, and opens the file to see which state survived. RunAndKill returns the last save the
 * child reported and its error output; the test then compares the counter and its derived values
 * with CrashWorkload. The file is carried from one kill to the next, so the counter has to keep
 * rising. The child must have been built beforehand, which ChildPath checks.
 */
using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace CityDrive.Platform.Tests.Storage;

/// <summary>
/// Kills a process that saves as fast as it can, at random moments, and checks that what it leaves
/// behind always loads cleanly as the last state it reported saved, or the one after it.
/// </summary>
public sealed class PrefsStoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 40;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryKillLeavesACompleteRecentSave()
    {
        string child = ChildPath();
        string storePath = _folder.File("prefs.dat");
        // The seed appears in the failure messages, so the sequence of delays can be repeated.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int onDisk = 0;
        int killsAfterTheLastReport = 0;

        for (int kill = 1; kill <= Kills; kill++)
        {
            int delay = random.Next(20, 151);
            (int lastReported, string childErrors) = RunAndKill(child, storePath, delay);
            string context = $"kill {kill} after {delay} ms (seed {seed}), last reported save {lastReported}";
            Assert.True(childErrors.Length == 0, $"{context}: the child wrote errors: {childErrors}");

            // Log and store are disposed at the end of each round, before the next child opens the
            // same file.
            using var log = new RecordingLog();
            using var store = new PrefsStore(storePath, log.Log);
            Assert.True(log.Errors.Count == 0, $"{context}: {string.Join(" | ", log.Errors)}");
            Assert.True(store.HasKey(CrashWorkload.CounterKey), $"{context}: the store is empty");
            int counter = (int)store.GetFloat(CrashWorkload.CounterKey);
            // The kill can fall between a finished save and its report: with "saved 7" as the last
            // line, the file may already hold 8, but not 6 or 9.
            Assert.True(counter == lastReported || counter == lastReported + 1, $"{context}: found {counter}");
            // The child continues from the stored counter and is killed only after it has reported
            // a save, so each round must get further than the one before.
            Assert.True(counter > onDisk, $"{context}: found {counter}, the previous run had already saved {onDisk}");
            Assert.Equal(CrashWorkload.ValueKeys.Length + 1, store.Entries().Count);
            for (int i = 0; i < CrashWorkload.ValueKeys.Length; i++)
            {
                // NaN as the default makes a missing key fail, since ValueFor does not yield NaN
                // for these counters.
                Assert.Equal(CrashWorkload.ValueFor(counter, i), store.GetFloat(CrashWorkload.ValueKeys[i], float.NaN));
            }
            onDisk = counter;
            killsAfterTheLastReport += counter - lastReported;
        }

        // Set-aside files would stay in the folder, so this also catches damage that a child met
        // when it opened the store.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
        output.WriteLine($"{Kills} kills, {onDisk} saves; {killsAfterTheLastReport} kills came after a save completed but before it was reported.");
    }

    /// <summary>Starts the child, lets it save for <paramref name="delayMs"/> after its first save, kills it.</summary>
    private static (int LastReported, string Errors) RunAndKill(string child, string storePath, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(storePath);

        int lastReported = -1;
        var firstSave = new ManualResetEventSlim();
        var errors = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.StartsWith("saved ", StringComparison.Ordinal))
            {
                // The number is written before the event is set, so the waiting thread finds a
                // real counter and not the initial -1.
                Volatile.Write(ref lastReported, int.Parse(text.AsSpan("saved ".Length)));
                firstSave.Set();
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                lock (errors)
                {
                    errors.AppendLine(text);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The delay starts at the first reported save, so a slow process start does not use it
            // up.
            Assert.True(firstSave.Wait(TimeSpan.FromSeconds(15)), "the child did not report a save");
            Thread.Sleep(delayMs);
        }
        finally
        {
            // The child loops until it is killed, so this must also happen when the wait above
            // fails.
            process.Kill();
            // Without a time limit, WaitForExit also waits until the redirected output has been
            // read to its end. Otherwise a report still in the pipe would be missed and the
            // counter could seem more than one save ahead.
            process.WaitForExit();
        }
        lock (errors)
        {
            return (Volatile.Read(ref lastReported), errors.ToString());
        }
    }

    /// <summary>The child is built next to this test project: tests/storagecrash/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    private static string ChildPath()
    {
        var frameworkFolder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string configuration = frameworkFolder.Parent!.Name;
        // From bin/Debug/<framework> the four steps up lead past the configuration, bin and the
        // project folder to the folder that also holds storagecrash.
        string path = Path.GetFullPath(Path.Combine(
            frameworkFolder.FullName, "..", "..", "..", "..", "storagecrash", "bin", configuration, frameworkFolder.Name, "CityDrive.StorageCrash.dll"));
        Assert.True(File.Exists(path), $"crash child not built: {path}");
        return path;
    }
}
