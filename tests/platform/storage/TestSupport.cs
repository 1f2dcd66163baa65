namespace CityDrive.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "citydrive-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>A quiet log that keeps the error lines written to it.</summary>
internal sealed class RecordingLog : IDisposable
{
    private readonly List<string> _errors = [];

    public RecordingLog()
    {
        Log.LineWritten += (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                lock (_errors)
                {
                    _errors.Add(message);
                }
            }
        };
    }

    public Log Log { get; } = new() { WriteToConsole = false };

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
            {
                return [.. _errors];
            }
        }
    }

    public void Dispose() => Log.Dispose();
}
