using System.Text;

namespace CityDrive.Platform;

/// <summary>
/// The log's file: appended to, rolled over to one older file when it grows past its limit, and
/// never a reason for the game to stop. When the file cannot be written (a full disk, a folder that
/// cannot be made, a folder where the file should be) the writer gives up on it, says why once, and
/// tries again now and then; until then the lines go to the console and the listeners only.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromSeconds(30);

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly Func<string, FileMode, Stream> _open;
    private readonly long _retryAfterMs;
    private StreamWriter? _writer;
    private long _bytes;
    private bool _failed;
    private long _retryAt;
    private int _missed;

    /// <param name="path">The log file; a rollover keeps the older one beside it.</param>
    /// <param name="maxBytes">How large the file may grow before it rolls over.</param>
    /// <param name="open">Opens the file for writing; tests pass one whose stream fails.</param>
    /// <param name="retryAfter">How long after a failure the file is tried again (30 s unless given).</param>
    public LogFile(string path, long maxBytes, Func<string, FileMode, Stream>? open = null, TimeSpan? retryAfter = null)
    {
        _path = path;
        _maxBytes = maxBytes;
        _open = open ?? OpenOnDisk;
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
        try
        {
            _writer ??= Open(FileMode.Append);
            string text = stamp + " " + line;
            long size = Encoding.UTF8.GetByteCount(text) + 1;
            if (_bytes > 0 && _bytes + size > _maxBytes) RollOver();
            _writer.WriteLine(text);
            _bytes += size;
            return null;
        }
        catch (Exception ex) when (IsFileTrouble(ex))
        {
            GiveUp();
            string why = Directory.Exists(_path) ? "it is a folder" : ex.Message;
            return $"The log file {_path} cannot be written ({why}); the game goes on and logs to the console only.";
        }
    }

    public void Dispose() => Close();

    private bool TryRecover(string stamp)
    {
        if (Environment.TickCount64 < _retryAt) return false;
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
        return new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite);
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
