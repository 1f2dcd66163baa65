using System.Globalization;

namespace CityDrive.Platform;

/// <summary>
/// The game's log: info and error lines to the console, to an optional log file and to any
/// listener (tests subscribe to <see cref="LineWritten"/>). Safe to call from any thread, and it
/// never throws: a file that cannot be written is reported once and the game goes on.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Where the file rolls over: hours of driving with the scripts that log every frame.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private readonly object _gate = new();
    private LogFile? _file;
    private int _errorCount;
    private string? _lastLine;
    private LogLevel _lastLevel;
    private bool _lastOnConsole;
    private int _repeats;

    /// <summary>Whether lines are echoed to the console at all (off in most tests).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>
    /// Whether the console shows info lines too. Without it the console keeps to what a player
    /// needs: errors and notices (the start line); the file and the listeners get every line.
    /// </summary>
    public bool VerboseConsole { get; set; }

    /// <summary>How big the file grows before it becomes the one older file (the log's name plus ".1").</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>What each line of the file starts with: the wall clock, unless a run stamps its own time.</summary>
    public Func<string> Stamp { get; set; } = WallClock;

    /// <summary>Raised for every line, with its level, after it was written.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public int ErrorCount => Volatile.Read(ref _errorCount);

    /// <summary>Appends every later line to this file; its folder is made when the first line is written.</summary>
    public void OpenFile(string path) => OpenFile(new LogFile(path, MaxFileBytes));

    internal void OpenFile(LogFile file)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = file;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message, toConsole: false);

    /// <summary>An info line that the console shows even when it shows only errors.</summary>
    public void Notice(string message) => Write(LogLevel.Info, message, toConsole: true);

    public void Error(string message)
    {
        Interlocked.Increment(ref _errorCount);
        Write(LogLevel.Error, message, toConsole: true);
    }

    private void Write(LogLevel level, string message, bool toConsole)
    {
        string line = level == LogLevel.Error ? "ERROR " + message : message;
        string? fileFailure = null;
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
                fileFailure = FlushRepeats();
                _lastLine = line;
                _lastLevel = level;
                _lastOnConsole = toConsole;
                fileFailure ??= Emit(level, line, toConsole);
            }
        }
        LineWritten?.Invoke(level, message);
        // Outside the lock, as any other error: by now the file is given up, so this line cannot fail again.
        if (fileFailure != null) Error(fileFailure);
    }

    private string? FlushRepeats()
    {
        if (_repeats == 0) return null;
        string note = $"(the line before was repeated {_repeats} more times)";
        _repeats = 0;
        return Emit(_lastLevel, note, _lastOnConsole);
    }

    /// <summary>Writes one line to the console and the file; returns why the file failed, the first time it does.</summary>
    private string? Emit(LogLevel level, string line, bool toConsole)
    {
        if (WriteToConsole && (toConsole || VerboseConsole)) ToConsole(level, line);
        return _file?.Write(Stamp(), line);
    }

    private static void ToConsole(LogLevel level, string line)
    {
        try
        {
            (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        }
        catch (IOException)
        {
            // The terminal is gone (closed, logged out): the file and the listeners still get the line.
        }
    }

    private static string WallClock() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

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
