/*
 * Runs the log against files that cannot be opened, stop taking bytes, run short of disk space or
 * grow past their limit. Quiet makes a log whose lines, its own failure reports included, are
 * collected in _heard, while the file's side is read back from a temporary folder or from
 * FlakyDisk, a disk in memory. Comparing the two shows that listeners get the lines the file
 * misses and that a failure is reported once, not per line.
 */
namespace CityDrive.Platform.Tests;

/// <summary>The log's file under a full disk, a missing or misplaced folder, a stream that fails, and a long run.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own folder, so cases running at the same time cannot meet
    /// in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-logfile-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _heard = new();

    public LogFileTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method has ended and its log is disposed, so no open file holds up the
    /// deletion.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Windows has no /dev/full, so that case is left out there. The names are the ones the
    /// overload with a parameter turns into paths.
    /// </summary>
    public static TheoryData<string> Unwritable() => OperatingSystem.IsWindows()
        ? new TheoryData<string> { "folder", "under-a-file" }
        : new TheoryData<string> { "folder", "under-a-file", "full-disk" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AnUnwritableFileIsReportedOnceAndEveryLineStillReachesTheListeners(string how)
    {
        string path = Unwritable(how);
        using Log log = Quiet();

        // A bad path must not throw here: the failure becomes a line in the log and the calls
        // after it work as usual.
        log.OpenFile(path);
        for (int i = 0; i < 50; i++) log.Info($"line {i}");
        log.Error("a script failed");

        Assert.Equal(51, _heard.Count(h => h.Text.StartsWith("line ") || h.Text == "a script failed"));
        string failure = Assert.Single(_heard, h => h.Text.Contains("cannot be written")).Text;
        Assert.Contains(path, failure);
        Assert.Contains("the game goes on", failure);
        // The report of the failure counts as an error itself, next to the one logged above.
        Assert.Equal(2, log.ErrorCount);
    }

    [Fact]
    public void AFileThatFailsMidRunIsTakenUpAgainWithANoteOfTheLinesItMissed()
    {
        var disk = new FlakyDisk();
        using Log log = Quiet();
        // With no wait between retries, the first line after space returns already reaches the
        // file; otherwise the test would have to let time pass.
        log.OpenFile(new LogFile("game.log", Log.DefaultMaxFileBytes, disk.Open, retryAfter: TimeSpan.Zero));

        log.Info("before");
        disk.Full = true;
        log.Info("lost 1");
        log.Info("lost 2");
        disk.Full = false;
        log.Info("after");

        // Two lines failed to be written, but only the first failure is reported.
        Assert.Single(_heard, h => h.Level == LogLevel.Error && h.Text.Contains("cannot be written"));
        string[] lines = disk.Lines().Select(WithoutStamp).ToArray();
        Assert.Equal("before", lines[0]);
        Assert.Contains("3 lines are missing", lines[1]); // the two lost lines and the report of their loss
        Assert.Equal("after", lines[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("lost"));
    }

    [Fact]
    public void OnANearlyFullDiskTheLogStopsShortOfTheSpaceKeptForSavesAndResumesWhenSpaceReturns()
    {
        var disk = new FlakyDisk();
        // Captured by the freeSpace callback below, so raising it later frees space on the disk
        // while the log is open.
        long room = 64 * 1024;
        using Log log = Quiet();
        // Free space starts 64 KiB above the reserve and shrinks with each byte written, as on a
        // real disk.
        log.OpenFile(new LogFile("game.log", Log.DefaultMaxFileBytes, disk.Open, retryAfter: TimeSpan.Zero,
            freeSpace: _ => LogFile.SpaceKeptFree + room - disk.Length));

        // At 68 bytes or so a line, stamp included, this is about 340 KB, far more than the 64 KiB
        // on offer.
        for (int i = 0; i < 5000; i++) log.Info($"line {i:D4} of a script that logs every frame");
        long written = disk.Length;
        room += 1024 * 1024;
        log.Info("after");

        // The upper bound protects the reserve; the lower one keeps the log from giving up with
        // more than 8 KiB still usable.
        Assert.InRange(written, 56 * 1024, 64 * 1024);
        string stop = Assert.Single(_heard, h => h.Level == LogLevel.Error).Text;
        Assert.Contains("stops being written", stop);
        Assert.Contains("the game goes on", stop);
        string[] lines = disk.Lines().Select(WithoutStamp).ToArray();
        // The note on the gap is written before the line that found space again, so the file shows
        // where lines are missing.
        Assert.Contains("lines are missing", lines[^2]);
        Assert.Equal("after", lines[^1]);
    }

    [Fact]
    public void AFullFileBecomesTheOneOlderFileAndNoLineIsLostAtTheSwitch()
    {
        string path = Path.Combine(_folder, "citydrive.log");
        const long limit = 2000;
        // The block disposes the log before the files are measured and read, so that nothing is
        // still buffered or open.
        using (Log log = Quiet())
        {
            log.MaxFileBytes = limit;
            log.OpenFile(path);
            // Some 27,000 bytes against a limit of 2000, so the file is switched many times, not
            // just once.
            for (int i = 0; i < 400; i++) log.Info($"line {i:D4} of a script that logs every frame");
        }

        Assert.InRange(new FileInfo(path).Length, 1, limit);
        Assert.InRange(new FileInfo(path + ".1").Length, limit / 2, limit);
        // Each switch replaces the older file, so never more than two remain.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        int[] numbers = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Select(l => int.Parse(WithoutStamp(l)[5..9])).ToArray();
        Assert.Equal(399, numbers[^1]);
        // The oldest numbers are gone with the replaced files, so the count may start anywhere but
        // must then run without a gap, also across the two files.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    private string Unwritable(string how)
    {
        switch (how)
        {
            // A folder already stands where the file should go.
            case "folder":
                string folder = Path.Combine(_folder, "citydrive.log");
                Directory.CreateDirectory(folder);
                return folder;
            // A plain file stands where the parent folder should be, so the folder can be neither
            // used nor created.
            case "under-a-file":
                string file = Path.Combine(_folder, "data");
                File.WriteAllText(file, "");
                return Path.Combine(file, "citydrive.log");
            default:
                // A link to /dev/full, a device: refused before a line is written (a disk that fills is FlakyDisk's).
                string link = Path.Combine(_folder, "citydrive.log");
                File.CreateSymbolicLink(link, "/dev/full");
                return link;
        }
    }

    private Log Quiet()
    {
        var log = new Log { WriteToConsole = false };
        // Subscribed before the caller opens a file, so a failure during opening is heard too. The
        // caller disposes the log.
        log.LineWritten += (level, text) => _heard.Add((level, text));
        return log;
    }

    /// <summary>
    /// The stamp takes the first 24 characters of a line; a shorter line would throw here.
    /// </summary>
    private static string WithoutStamp(string line) => line[24..];

    /// <summary>A file kept in memory that refuses every write while it is full, as a full disk does.</summary>
    private sealed class FlakyDisk
    {
        private readonly MemoryStream _content = new();

        public bool Full { get; set; }

        public long Length => _content.Length;

        /// <summary>
        /// Ignores the path and mode: each writer goes on at the end of the same content, so lines
        /// from before a failure survive a reopening.
        /// </summary>
        public Stream Open(string path, FileMode mode) => Full ? throw new IOException("No space left on device") : new Writer(this);

        public string[] Lines() => System.Text.Encoding.UTF8.GetString(_content.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        private sealed class Writer(FlakyDisk disk) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            /// <summary>
            /// Throws, as usual for a stream that cannot seek, so the bytes written have to be
            /// counted by other means.
            /// </summary>
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

            public override void Write(byte[] buffer, int offset, int count)
            {
                // Refuses the whole write before storing a byte, so a failure never leaves half a
                // line in the content.
                if (disk.Full) throw new IOException("No space left on device");
                disk._content.Write(buffer, offset, count);
            }

            public override void Flush()
            {
            }

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }
}
