/*
 * Checks the generated engine and horn clips by measuring their samples. Length, format and peak
 * are tested for both clips, then the seam and throb of the hum and the chord of the horn. Level
 * gives the strength of one frequency and Rms the loudness of a stretch; their results are only
 * compared within one clip, so the tests hold at any volume.
 */
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Traffic;

public sealed class TrafficSoundsTests
{
    public static IEnumerable<object[]> Clips =>
    [
        [TrafficSounds.EngineHum, TrafficSounds.EngineSeconds],
        [TrafficSounds.HornBlast, TrafficSounds.HornSeconds],
    ];

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_has_its_length_and_stays_loud_but_clear_of_clipping(AudioClip clip, float seconds)
    {
        Assert.Equal(1, clip.Channels);
        Assert.Equal(TrafficSounds.SampleRate, clip.SampleRate);
        Assert.Equal(seconds, clip.Length, 3);
        // The cast to int comes first because Math.Abs throws on the lowest short, which has no
        // positive counterpart.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(0.7f * short.MaxValue), (int)(TrafficSounds.Headroom * short.MaxValue) + 1);
    }

    [Fact]
    public void The_hum_loops_without_a_click()
    {
        short[] s = TrafficSounds.EngineHum.Samples;
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));

        // When the clip loops, s[0] follows s[^1], so that step may be no larger than the largest
        // one inside the clip.
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"seam {Math.Abs(s[0] - s[^1])}, largest step {largestStep}");
    }

    [Fact]
    public void The_hum_is_a_low_tone_that_throbs()
    {
        short[] s = TrafficSounds.EngineHum.Samples;

        Assert.True(Level(s, 48f) > 5f * Level(s, 70f));
        Assert.True(Level(s, 48f) > 5f * Level(s, 900f));
        // The loudness rises and falls: compare the quietest and loudest tenth of a throb.
        float[] windows = Enumerable.Range(0, 60).Select(w => Rms(s, w * s.Length / 60, s.Length / 60)).ToArray();
        Assert.True(windows.Max() > 1.2f * windows.Min());
    }

    [Fact]
    public void The_horn_is_a_chord_of_two_tones_that_starts_and_ends_softly()
    {
        short[] s = TrafficSounds.HornBlast.Samples;
        // Taking the weaker of the two tones means that both must stand out, not just one.
        float chord = MathF.Min(Level(s, 400f), Level(s, 500f));

        Assert.True(chord > 5f * Level(s, 450f));
        Assert.True(chord > 5f * Level(s, 300f));
        // A two-hundredth of a second, 5 ms, at each end.
        int edge = TrafficSounds.SampleRate / 200;
        float body = Rms(s, s.Length / 2, edge);
        Assert.True(Rms(s, 0, edge) < 0.5f * body);
        Assert.True(Rms(s, s.Length - edge, edge) < 0.2f * body);
    }

    /// <summary>Amplitude of one frequency across the clip (Goertzel).</summary>
    private static float Level(short[] s, float frequency)
    {
        // The angle the tone advances per sample, in radians.
        double w = 2 * Math.PI * frequency / TrafficSounds.SampleRate;
        double coefficient = 2 * Math.Cos(w), previous = 0, beforePrevious = 0;
        foreach (short sample in s)
        {
            double current = sample + coefficient * previous - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }
        // The last two states are enough to give the squared magnitude, whatever the phase. After
        // the division by the length a pure sine of amplitude A gives about A / 2, a factor that
        // cancels in the ratios.
        double power = previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
        return (float)(Math.Sqrt(power) / s.Length);
    }

    private static float Rms(short[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += (double)s[i] * s[i];
        return (float)Math.Sqrt(sum / count);
    }
}
