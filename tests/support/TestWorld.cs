using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Testing;

/// <summary>
/// A headless world for tests: a captured log, a store in a temporary folder, the pt-BR culture
/// and a fixed frame time. Dispose removes the folder.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-test-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public TestWorld(int seed = 1, bool withStore = true)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pt-BR");
        Log = new Log { WriteToConsole = false };
        Log.LineWritten += (level, text) =>
        {
            lock (_lines) _lines.Add((level, text));
        };
        World = new World(Log, seed);
        World.Scenes.AsyncBudgetSeconds = 0;
        if (withStore)
        {
            Directory.CreateDirectory(_folder);
            World.Services.Prefs = new PrefsStore(StorePath, Log);
        }
    }

    public World World { get; }
    public Log Log { get; }
    public string Folder => _folder;
    public string StorePath => Path.Combine(_folder, "store.dat");

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        }
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.Select(l => l.Text).ToList();
        }
    }

    /// <summary>Registers a scene built by <paramref name="build"/> and switches to it within one frame.</summary>
    public void Load(string name, Action<World> build)
    {
        World.Scenes.Register(name, w =>
        {
            build(w);
            return new[] { 1f };
        });
        World.Scenes.LoadScene(name);
        Frame();
    }

    /// <summary>Runs before each frame this world runs, with the frame's time: a play test moves the ads' clock on with it.</summary>
    public Action<float>? BeforeFrame { get; set; }

    public void Frame() => Step(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step(FrameTime);
    }

    private void Step(float frameTime)
    {
        BeforeFrame?.Invoke(frameTime);
        World.RunFrame(frameTime);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> of
    /// them, and fails naming what it waited for; returns how many frames it ran.
    /// </summary>
    public int FramesUntil(Func<bool> done, int maxFrames, string waitingFor, float frameTime = FrameTime)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (done()) return frame;
            Step(frameTime);
        }
        if (done()) return maxFrames;
        throw new TimeoutException($"waited {maxFrames} frames for {waitingFor}");
    }

    public void Dispose()
    {
        World.Shutdown();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
