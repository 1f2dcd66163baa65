namespace CityDrive.Platform;

/// <summary>
/// The game's log: info and error lines to the console, to an optional log file and to
/// any listener (tests subscribe to <see cref="LineWritten"/>). Safe to call from any thread.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;
    private int _errorCount;
    private string? _lastLine;
    private int _repeats;

    /// <summary>Whether lines are echoed to the console (off in most tests).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Raised for every line, with its level, after it was written.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public int ErrorCount => Volatile.Read(ref _errorCount);

    /// <summary>Appends every later line to this file (the folder is created when missing).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message)
    {
        Interlocked.Increment(ref _errorCount);
        Write(LogLevel.Error, message);
    }

    private void Write(LogLevel level, string message)
    {
        string line = level == LogLevel.Error ? "ERROR " + message : message;
        lock (_gate)
        {
            // Scripts that log every frame would flood the console and the file: a line equal to the
            // one before is counted, and the count is written once something else is logged.
            if (line == _lastLine)
            {
                _repeats++;
            }
            else
            {
                FlushRepeats();
                _lastLine = line;
                Emit(level, line);
            }
        }
        LineWritten?.Invoke(level, message);
    }

    private void FlushRepeats()
    {
        if (_repeats == 0) return;
        Emit(LogLevel.Info, $"(the line before was repeated {_repeats} more times)");
        _repeats = 0;
    }

    private void Emit(LogLevel level, string line)
    {
        if (WriteToConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            FlushRepeats();
            _file?.Dispose();
            _file = null;
        }
    }
}

public enum LogLevel
{
    Info,
    Error,
}
