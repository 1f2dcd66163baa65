using BenchmarkDotNet.Attributes;
using CityDrive.Content;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// What the sound costs a frame: the world frame of <see cref="TrafficBenchmarks"/>' traffic (every
/// car's engine looping) alone, and followed by the mix of that frame's 1/60 s of sound, heard from
/// a camera on the player. The mix looks first at distance, so cars past hearing cost it a
/// subtraction, and it sounds at most <see cref="AudioMixer.MaxVoices"/> voices. "Mix" is the mix
/// alone; the frame rows side by side show its share of the frame.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int FramesPerTick = AudioMixer.SampleRate / 60;

    private World _world = null!;
    private AudioMixer _mixer = null!;

    [Params(200, 10_000)]
    public int Vehicles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new Log { WriteToConsole = false }, seed: 1);
        int count = Vehicles;
        _world.Scenes.Register("Trafego", w =>
        {
            TrafficBenchmarks.Build(w, count, CityTraffic.SimplifyDistance);
            SceneObject player = w.FindWithTag("Player")!;
            w.CreateObject("Camera", player).AddComponent<Camera>();
            return new[] { 1f };
        });
        _world.Scenes.LoadScene("Trafego");
        _mixer = new AudioMixer(_world);
        for (int i = 0; i < 20 * 60; i++)
        {
            _world.RunFrame(FrameTime);
            _mixer.MixDue();
        }
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _world.RunFrame(FrameTime);

    /// <summary>The mix alone, of a world standing still: the audio's own cost, without the frame's noise.</summary>
    [Benchmark]
    public void Mix() => _mixer.Mix(FramesPerTick);

    [Benchmark]
    public void FrameAndMix()
    {
        _world.RunFrame(FrameTime);
        _mixer.Mix(FramesPerTick);
    }
}
