using System.Text;

namespace CityDrive.Platform;

/// <summary>
/// The log's file: appended to, rolled over to one older file when it grows past its limit, and
/// never a reason for the game to stop. When the file cannot be written (a full disk, a folder that
/// cannot be made, a folder, a pipe or a device where the file should be) the writer gives up on it,
/// says why once, and tries again now and then; until then the lines go to the console and the
/// listeners only. The store comes first on a disk that fills: the log stops while less than
/// <see cref="SpaceKeptFree"/> is left on its disk, so a save never fails for space the log took.
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>Free space on the log's disk that the log leaves alone: room for many saves of the store and the options.</summary>
    public const long SpaceKeptFree = 1024 * 1024;

    /// <summary>How many bytes the log writes between two looks at the free space.</summary>
    private const long SpaceCheckEvery = 4 * 1024;

    private static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromSeconds(30);

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly Func<string, FileMode, Stream> _open;
    private readonly Func<string, long> _freeSpace;
    private readonly long _retryAfterMs;
    private StreamWriter? _writer;
    private long _bytes;
    private long _bytesUnchecked = SpaceCheckEvery;
    private bool _failed;
    private long _retryAt;
    private int _missed;

    /// <param name="path">The log file; a rollover keeps the older one beside it.</param>
    /// <param name="maxBytes">How large the file may grow before it rolls over.</param>
    /// <param name="open">Opens the file for writing; tests pass one whose stream fails.</param>
    /// <param name="retryAfter">How long after a failure the file is tried again (30 s unless given).</param>
    /// <param name="freeSpace">The bytes free on the disk of a path; tests pass their own.</param>
    public LogFile(string path, long maxBytes, Func<string, FileMode, Stream>? open = null, TimeSpan? retryAfter = null, Func<string, long>? freeSpace = null)
    {
        _path = path;
        _maxBytes = maxBytes;
        _open = open ?? OpenOnDisk;
        _freeSpace = freeSpace ?? FreeSpaceOnDisk;
        _retryAfterMs = (long)(retryAfter ?? DefaultRetryAfter).TotalMilliseconds;
    }

    /// <summary>The older file that a rollover keeps: the log's name plus ".1".</summary>
    public string OlderPath => _path + ".1";

    /// <summary>
    /// Writes one line after its stamp. Returns why the file stopped being written, the first time
    /// it does; null otherwise, also while the file stays unwritable. Once the file can be written
    /// again, a note of how many lines it missed comes before the line.
    /// </summary>
    public string? Write(string stamp, string line)
    {
        if (_failed && !TryRecover(stamp))
        {
            _missed++;
            return null;
        }
        string text = stamp + " " + line;
        long size = Encoding.UTF8.GetByteCount(text) + 1;
        if (LeavesTooLittleSpace(size, out long free))
        {
            GiveUp();
            return $"The log file {_path} stops being written (only {free / 1024} KB are left on its disk, kept for saving the game); the game goes on and logs to the console only.";
        }
        try
        {
            _writer ??= Open(FileMode.Append);
            if (_bytes > 0 && _bytes + size > _maxBytes) RollOver();
            _writer.WriteLine(text);
            _bytes += size;
            _bytesUnchecked += size;
            return null;
        }
        catch (Exception ex) when (IsFileTrouble(ex))
        {
            GiveUp();
            string why = Directory.Exists(_path) ? "it is a folder" : ex.Message;
            return $"The log file {_path} cannot be written ({why}); the game goes on and logs to the console only.";
        }
    }

    /// <summary>Whether writing <paramref name="size"/> more bytes would eat into the space kept for the saves; looked at every few kilobytes.</summary>
    private bool LeavesTooLittleSpace(long size, out long free)
    {
        free = long.MaxValue;
        if (_bytesUnchecked + size < SpaceCheckEvery) return false;
        _bytesUnchecked = 0;
        free = _freeSpace(_path);
        return free - SpaceCheckEvery < SpaceKeptFree;
    }

    public void Dispose() => Close();

    private bool TryRecover(string stamp)
    {
        if (Environment.TickCount64 < _retryAt) return false;
        _bytesUnchecked = SpaceCheckEvery;
        if (LeavesTooLittleSpace(0, out _))
        {
            _retryAt = Environment.TickCount64 + _retryAfterMs;
            return false;
        }
        try
        {
            _writer = Open(FileMode.Append);
            _writer.WriteLine($"{stamp} (the log file could not be written for a while: {_missed} lines are missing here)");
        }
        catch (Exception ex) when (IsFileTrouble(ex))
        {
            GiveUp();
            return false;
        }
        _failed = false;
        _missed = 0;
        return true;
    }

    /// <summary>Keeps the full file as the one older file and starts an empty one.</summary>
    private void RollOver()
    {
        Close();
        try
        {
            File.Move(_path, OlderPath, overwrite: true);
            _writer = Open(FileMode.Append);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The older file's place is taken (a folder, say): starting the file afresh still keeps it bounded.
            _writer = Open(FileMode.Create);
        }
    }

    private StreamWriter Open(FileMode mode)
    {
        Stream stream = _open(_path, mode);
        _bytes = stream.CanSeek ? stream.Length : 0;
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    private static Stream OpenOnDisk(string path, FileMode mode)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return mode == FileMode.Append ? GuardedFile.OpenAppend(path) : GuardedFile.OpenTruncated(path);
    }

    /// <summary>The space this process may still use on the path's disk; a disk that cannot be asked counts as roomy.</summary>
    private static long FreeSpaceOnDisk(string path)
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(path))!).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    private static bool IsFileTrouble(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    /// <summary>Stops writing until the next try; the line that failed counts as missed.</summary>
    private void GiveUp()
    {
        Close();
        if (!_failed) _missed = 1;
        _failed = true;
        _retryAt = Environment.TickCount64 + _retryAfterMs;
    }

    /// <summary>Closes the writer; what it still held is lost if the disk refuses it, never thrown.</summary>
    private void Close()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        if (writer == null) return;
        try
        {
            writer.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The stream is released even when its last flush fails; nothing more can be done with it.
        }
    }
}
