using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// The prefs store's per-frame cost (about 30 writes a frame from the game) and the cost of one save.
/// Targets: ThirtyWrites under 1 µs with 0 bytes allocated; OneSave under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class PrefsStoreBenchmarks
{
    private readonly string[] _keys = [.. Enumerable.Range(0, 50).Select(i => $"settings.car{i % 5}.value{i}")];
    private string _folder = "";
    private Log _log = null!;
    private PrefsStore _frameStore = null!;
    private PrefsStore _saveStore = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-" + Guid.NewGuid().ToString("N"));
        _log = new Log { WriteToConsole = false };
        _frameStore = new PrefsStore(Path.Combine(_folder, "frame.prefs"), _log);
        _saveStore = new PrefsStore(Path.Combine(_folder, "save.prefs"), _log);
        for (int i = 0; i < _keys.Length; i++)
        {
            _frameStore.SetFloat(_keys[i], i);
            _saveStore.SetFloat(_keys[i], i * -1.5f);
        }
        _frameStore.Flush();
        _saveStore.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frameStore.Dispose();
        _saveStore.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A steady frame: the game writes the values it already wrote.</summary>
    [Benchmark]
    public void ThirtyWrites()
    {
        for (int i = 0; i < 30; i++)
        {
            _frameStore.SetFloat(_keys[i], i);
        }
        _frameStore.EndOfFrame(Now());
    }

    /// <summary>Every value changes every frame; once a real second a snapshot goes to the writer.</summary>
    [Benchmark]
    public void ThirtyChangingWrites()
    {
        _flip = !_flip;
        float offset = _flip ? 0.5f : 0.25f;
        for (int i = 0; i < 30; i++)
        {
            _frameStore.SetFloat(_keys[i], i + offset);
        }
        _frameStore.EndOfFrame(Now());
    }

    /// <summary>One complete save of 50 keys to disk, written on the calling thread.</summary>
    [Benchmark]
    public void OneSave()
    {
        _flip = !_flip;
        _saveStore.SetFloat(_keys[0], _flip ? 1f : 2f);
        _saveStore.SaveNow();
    }

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
