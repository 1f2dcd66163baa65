using BenchmarkDotNet.Attributes;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>The engine's own cost of one frame with many scripts whose Update does nothing.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private World _world = null!;

    [Params(10_000)]
    public int Scripts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new Log { WriteToConsole = false }, seed: 1);
        int count = Scripts;
        _world.Scenes.Register("Bench", w =>
        {
            for (int i = 0; i < count; i++) w.CreateObject("S" + i).AddComponent<EmptyUpdate>();
            return new[] { 1f };
        });
        _world.Scenes.LoadScene("Bench");
        _world.RunFrames(3, 1f / 60f);
    }

    /// <summary>Divide by <see cref="Scripts"/> for the cost per script (target: under 30 ns).</summary>
    [Benchmark]
    public void OneFrame() => _world.RunFrame(1f / 60f);

    public sealed class EmptyUpdate : ScriptComponent
    {
        protected override void Update()
        {
        }
    }
}
