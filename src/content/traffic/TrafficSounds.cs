using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The traffic's sounds, synthesised: an engine hum that loops without a seam and a two-tone
/// horn. Made once and shared by every traffic vehicle.
/// </summary>
public static class TrafficSounds
{
    public const int SampleRate = 22050;

    /// <summary>One second of hum; every partial completes whole cycles in it, so the loop has no seam.</summary>
    public const float EngineSeconds = 1f;

    public const float HornSeconds = 0.7f;

    /// <summary>The loudest a sample gets, as a fraction of full scale: room for the mixer.</summary>
    public const float Headroom = 0.8f;

    private static readonly Lazy<AudioClip> Engine = new(MakeEngineHum);
    private static readonly Lazy<AudioClip> Horn = new(MakeHorn);
    private static readonly Lazy<AudioClip> HeldHorn = new(MakeHeldHorn);

    /// <summary>A tenth of a second: 40 and 50 whole cycles of the two tones, so the held horn loops without a seam.</summary>
    public const float HeldHornSeconds = 0.1f;

    /// <summary>A low idle: a 48 Hz firing tone with its harmonics, throbbing six times a second and wavering a little in pitch.</summary>
    public static AudioClip EngineHum => Engine.Value;

    /// <summary>A major third (400 and 500 Hz) of bright, reedy tones, with a quick attack and a short release.</summary>
    public static AudioClip HornBlast => Horn.Value;

    /// <summary>The horn's chord with no start or end, looped for as long as the driver holds the horn down.</summary>
    public static AudioClip HornHeld => HeldHorn.Value;

    private static AudioClip MakeEngineHum()
    {
        const float fundamental = 48f;
        const float throb = 6f;
        const float waver = 2f;
        // Strong low partials with an odd-heavy buzz on top, the way a small engine idles.
        float[] partials = { 1f, 0.55f, 0.42f, 0.2f, 0.16f, 0.07f };
        int count = (int)(EngineSeconds * SampleRate);
        var wave = new float[count];
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            // Vibrato as phase modulation at a whole number of hertz keeps the second periodic.
            double phase = 2 * Math.PI * fundamental * t + 0.35 * Math.Sin(2 * Math.PI * waver * t);
            double sum = 0;
            for (int k = 0; k < partials.Length; k++) sum += partials[k] * Math.Sin((k + 1) * phase);
            double amplitude = 0.8 + 0.2 * Math.Sin(2 * Math.PI * throb * t);
            wave[i] = (float)(sum * amplitude);
        }
        return new AudioClip("MotorTrafego", ToPcm(wave), 1, SampleRate);
    }

    private static AudioClip MakeHorn()
    {
        const float attack = 0.02f;
        const float release = 0.12f;
        int count = (int)(HornSeconds * SampleRate);
        var wave = new float[count];
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double envelope = Math.Min(1.0, Math.Min(t / attack, (HornSeconds - t) / release));
            wave[i] = (float)(envelope * (Reed(400.0, t) + Reed(500.0, t)));
        }
        return new AudioClip("BuzinaTrafego", ToPcm(wave), 1, SampleRate);
    }

    private static AudioClip MakeHeldHorn()
    {
        int count = (int)MathF.Round(HeldHornSeconds * SampleRate);
        var wave = new float[count];
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            wave[i] = (float)(Reed(400.0, t) + Reed(500.0, t));
        }
        return new AudioClip("BuzinaSegurada", ToPcm(wave), 1, SampleRate);
    }

    /// <summary>A tone rich in harmonics, falling off as 1/n: a horn's brassy edge.</summary>
    private static double Reed(double frequency, double t)
    {
        double sum = 0;
        for (int n = 1; n <= 7; n++) sum += Math.Sin(2 * Math.PI * frequency * n * t) / n;
        return sum;
    }

    /// <summary>Scales the wave so that its loudest sample sits at <see cref="Headroom"/>, and quantises it.</summary>
    private static short[] ToPcm(float[] wave)
    {
        float peak = 0f;
        foreach (float s in wave) peak = MathF.Max(peak, MathF.Abs(s));
        float scale = peak > 0f ? Headroom * short.MaxValue / peak : 0f;
        var pcm = new short[wave.Length];
        for (int i = 0; i < wave.Length; i++) pcm[i] = (short)MathF.Round(wave[i] * scale);
        return pcm;
    }
}
