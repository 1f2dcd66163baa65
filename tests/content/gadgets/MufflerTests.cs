/*
 * Checks the engine sound that gadget equipment gives a vehicle, in a playing scene and directly
 * on the samples of EngineHum.Clip. The scene tests load vehicles through GadgetScene, start one
 * and read its AudioSource; the sample test needs no scene. xUnit builds the class anew for each
 * test, so _test is a fresh world every time and Dispose closes it.
 */
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Gadgets;

public sealed class MufflerTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void TheStartedVehicleHumsQuietlyUntilTheMufflerButtonAndBack()
    {
        GadgetScene scene = GadgetScene.Load(_test, 0, 1);
        SceneObject vehicle = scene.Start(0);
        AudioSource engine = vehicle.GetComponent<AudioSource>()!;
        AudioSource parked = scene.Vehicles[1].GetComponent<AudioSource>()!;
        Assert.True(engine.IsPlaying && engine.Loop);
        Assert.Same(EngineHum.Clip, engine.Clip);
        Assert.False(parked.IsPlaying);

        var volumes = new List<float> { engine.Volume };
        for (int press = 0; press < 2; press++)
        {
            scene.Click(GadgetKit.MufflerButtonName);
            _test.Frame();
            volumes.Add(engine.Volume);
        }

        Assert.Equal(new[] { 0.1f, 1f, 0.1f }, volumes);
    }

    [Fact]
    public void AVehicleWithAnEngineSoundKeepsIt()
    {
        AudioSource? own = null;
        // The source is added in the prepare step, which runs before GadgetKit.Equip, so equipping
        // finds it already on the vehicle.
        GadgetScene scene = GadgetScene.Load(_test, v => own = v.AddComponent<AudioSource>(a => a.Clip = AudioClip.Silent("Motor", 1f)), 0);
        SceneObject vehicle = scene.Start(0);

        // No hum of its own beside it: the car's other sources are its clicks and tyres.
        Assert.DoesNotContain(vehicle.GetComponentsInChildren<AudioSource>(), a => a.Clip == EngineHum.Clip);
        Assert.Same(own, vehicle.GetComponent<Abafador>()!.Audio);
        Assert.Same(own, vehicle.GetComponent<EngineRevs>()!.Engine);
    }

    [Fact]
    public void TheHumIsALowLoudLoopWithoutAClick()
    {
        AudioClip hum = EngineHum.Clip;
        short[] s = hum.Samples;

        Assert.Equal(1f, hum.Length, 0.01f);
        double rms = Math.Sqrt(s.Average(x => (double)x * x)) / short.MaxValue;
        Assert.InRange(rms, 0.15, 0.6);
        // The jump from the last sample back to the first may be no larger than the steepest step
        // inside the clip.
        int largestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, "the loop clicks where it joins");
        // Most of the sound lies well below a few hundred hertz.
        Assert.True(Power(s, hum.SampleRate, EngineHum.Fundamental) > 100 * Power(s, hum.SampleRate, 2000), "the hum is not low");
    }

    /// <summary>
    /// Correlates the samples with a cosine and a sine at one frequency and returns the squared
    /// magnitude. The sum isn't divided by the length, so only ratios over the same samples mean
    /// anything: 100 times the power is 10 times the amplitude.
    /// </summary>
    private static double Power(short[] samples, int rate, double hertz)
    {
        double re = 0, im = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            double a = 2 * Math.PI * hertz * n / rate;
            re += samples[n] * Math.Cos(a);
            im += samples[n] * Math.Sin(a);
        }
        return re * re + im * im;
    }
}
