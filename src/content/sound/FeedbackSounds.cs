using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The small sounds that answer the player, made in code like the traffic's: the turn signal's
/// relay, the light switch, doors, hood and trunk, the interface's click, the purchase and
/// delivery cues, the tyres' screech, the city's bed and the menus' music. Made once on first use
/// and shared; sources only read them.
/// </summary>
public static class FeedbackSounds
{
    public const int SampleRate = 22050;

    /// <summary>The loudest any of these gets, as a fraction of full scale: room for the mix.</summary>
    public const float Headroom = 0.8f;

    public const float ScreechSeconds = 0.5f;
    public const float AmbienceSeconds = 4f;
    public const float MusicSeconds = 16f;

    private static readonly Lazy<AudioClip> Tick = new(() => Relay("PiscaTic", 2600f));
    private static readonly Lazy<AudioClip> Tock = new(() => Relay("PiscaTac", 2000f));
    private static readonly Lazy<AudioClip> Switch = new(() => Relay("Interruptor", 3400f));
    private static readonly Lazy<AudioClip> Click = new(() => Relay("Clique", 1700f));
    private static readonly Lazy<AudioClip> Latch = new(MakeLatch);
    private static readonly Lazy<AudioClip> Thud = new(MakeThud);
    private static readonly Lazy<AudioClip> Register = new(() => Notes("Compra", new[] { 1318.5f, 1760f }, 0.07f, 0.5f));
    private static readonly Lazy<AudioClip> Payment = new(() => Notes("Pago", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.09f, 0.6f));
    private static readonly Lazy<AudioClip> Tyres = new(MakeScreech);
    private static readonly Lazy<AudioClip> Street = new(MakeAmbience);
    private static readonly Lazy<AudioClip> Tune = new(MakeMenuMusic);

    /// <summary>The signal relay as the lamp lights, and as it goes dark: a high and a lower tick.</summary>
    public static AudioClip SignalTick => Tick.Value;
    public static AudioClip SignalTock => Tock.Value;

    public static AudioClip LightSwitch => Switch.Value;
    public static AudioClip InterfaceClick => Click.Value;

    /// <summary>A door, the hood or the trunk coming off its latch.</summary>
    public static AudioClip LatchOpen => Latch.Value;

    /// <summary>A door, the hood or the trunk shutting: a low thud.</summary>
    public static AudioClip Shut => Thud.Value;

    /// <summary>A purchase: two bright bell notes.</summary>
    public static AudioClip Purchase => Register.Value;

    /// <summary>A delivery paid: a rising major arpeggio.</summary>
    public static AudioClip Paid => Payment.Value;

    /// <summary>Tyres sliding, looped while they slide.</summary>
    public static AudioClip Screech => Tyres.Value;

    /// <summary>The city's bed: distant traffic rumble and air, looped.</summary>
    public static AudioClip Ambience => Street.Value;

    /// <summary>The menus' quiet music: four soft chords with a slow arpeggio, looped.</summary>
    public static AudioClip MenuMusic => Tune.Value;

    /// <summary>A relay's or a switch's click: a few milliseconds of a damped tone over a burst of noise.</summary>
    private static AudioClip Relay(string name, float tone)
    {
        var noise = new Noise((int)tone);
        var wave = new float[(int)(0.035f * SampleRate)];
        for (int i = 0; i < wave.Length; i++)
        {
            float t = i / (float)SampleRate;
            wave[i] = MathF.Exp(-t / 0.004f) * (MathF.Sin(2f * MathF.PI * tone * t) + 0.6f * noise.Next());
        }
        return Clip(name, wave);
    }

    private static AudioClip MakeLatch()
    {
        var noise = new Noise(11);
        var wave = new float[(int)(0.16f * SampleRate)];
        // Two clicks: the handle, then the latch letting go.
        foreach (float at in new[] { 0f, 0.07f })
        {
            int start = (int)(at * SampleRate);
            for (int i = start; i < wave.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                wave[i] += MathF.Exp(-t / 0.006f) * (0.7f * MathF.Sin(2f * MathF.PI * 1400f * t) + noise.Next());
            }
        }
        return Clip("Trinco", wave);
    }

    private static AudioClip MakeThud()
    {
        var noise = new Noise(12);
        var wave = new float[(int)(0.3f * SampleRate)];
        float low = 0f;
        for (int i = 0; i < wave.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += (noise.Next() - low) * 0.08f;
            // A panel's low body ringing out, the slam's dull noise over it, and the latch's click.
            wave[i] = MathF.Exp(-t / 0.06f) * MathF.Sin(2f * MathF.PI * 75f * t)
                + MathF.Exp(-t / 0.03f) * 2.5f * low
                + MathF.Exp(-t / 0.003f) * 0.4f * noise.Next();
        }
        return Clip("Batida", wave);
    }

    /// <summary>Bell-like notes one after another, each ringing out.</summary>
    private static AudioClip Notes(string name, float[] notes, float spacing, float ring)
    {
        var wave = new float[(int)((spacing * notes.Length + ring) * SampleRate)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * spacing * SampleRate);
            for (int i = start; i < wave.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float envelope = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / (ring / 3f));
                wave[i] += envelope * (MathF.Sin(2f * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(2f * MathF.PI * notes[n] * 2f * t));
            }
        }
        return Clip(name, wave);
    }

    /// <summary>
    /// A squeal near 900 Hz wavering eight times a second over hiss. The tones make whole cycles in
    /// the clip; the hiss is noise either side of the seam, so the loop has nothing to click.
    /// </summary>
    private static AudioClip MakeScreech()
    {
        var noise = new Noise(13);
        var wave = new float[(int)(ScreechSeconds * SampleRate)];
        for (int i = 0; i < wave.Length; i++)
        {
            double t = i / (double)SampleRate;
            double phase = 2 * Math.PI * 900 * t + 6 * Math.Sin(2 * Math.PI * 8 * t);
            wave[i] = (float)(Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) + 0.2 * Math.Sin(3 * phase)) + 0.35f * noise.Next();
        }
        return Clip("Derrapagem", wave);
    }

    /// <summary>Low rumble and a faint hiss, made circular: the tail is faded into the head, so the loop has no seam.</summary>
    private static AudioClip MakeAmbience()
    {
        var noise = new Noise(14);
        int count = (int)(AmbienceSeconds * SampleRate);
        int overlap = SampleRate / 2;
        var raw = new float[count + overlap];
        float rumble = 0f, deeper = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)SampleRate;
            float white = noise.Next();
            rumble += (white - rumble) * 0.02f;
            deeper += (rumble - deeper) * 0.02f;
            // A slow swell, as traffic a few streets away comes and goes.
            float swell = 0.75f + 0.25f * (float)Math.Sin(2 * Math.PI * 0.5 * t);
            raw[i] = swell * 6f * deeper + 0.04f * white;
        }
        var wave = new float[count];
        for (int i = 0; i < count; i++)
        {
            float mix = i < overlap ? i / (float)overlap : 1f;
            wave[i] = raw[i] * mix + (i < overlap ? raw[count + i] * (1f - mix) : 0f);
        }
        return Clip("Cidade", wave);
    }

    /// <summary>
    /// Four soft chords (C, A minor, F, G), four seconds each, under a slow arpeggio. Every note is
    /// written round the end of the clip and back to its start, so the loop has no seam.
    /// </summary>
    private static AudioClip MakeMenuMusic()
    {
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392f },
            new[] { 220f, 261.63f, 329.63f },
            new[] { 174.61f, 220f, 261.63f },
            new[] { 196f, 246.94f, 293.66f },
        };
        int count = (int)(MusicSeconds * SampleRate);
        var wave = new float[count];
        float chordSeconds = MusicSeconds / chords.Length;
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * chordSeconds;
            foreach (float note in chords[c])
            {
                Ring(wave, start, chordSeconds + 1f, note / 2f, 0.35f, attack: 0.8f, decay: 1.6f);
            }
            for (int step = 0; step < 8; step++)
            {
                float note = chords[c][step % 3] * (step >= 3 && step < 6 ? 2f : 1f);
                Ring(wave, start + step * chordSeconds / 8f, 1.5f, note, 0.25f, attack: 0.01f, decay: 0.4f);
            }
        }
        return Clip("MusicaMenu", wave);
    }

    /// <summary>Adds a soft sine note from <paramref name="start"/> seconds, wrapping past the clip's end to its start.</summary>
    private static void Ring(float[] wave, float start, float seconds, float frequency, float level, float attack, float decay)
    {
        int first = (int)(start * SampleRate);
        int length = (int)(seconds * SampleRate);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);
            wave[(first + i) % wave.Length] += level * envelope * (MathF.Sin(2f * MathF.PI * frequency * t) + 0.15f * MathF.Sin(4f * MathF.PI * frequency * t));
        }
    }

    /// <summary>Scales the wave so that its loudest sample sits at <see cref="Headroom"/>, and quantises it.</summary>
    private static AudioClip Clip(string name, float[] wave)
    {
        float peak = 0f;
        foreach (float s in wave) peak = MathF.Max(peak, MathF.Abs(s));
        float scale = peak > 0f ? Headroom * short.MaxValue / peak : 0f;
        var pcm = new short[wave.Length];
        for (int i = 0; i < wave.Length; i++) pcm[i] = (short)MathF.Round(wave[i] * scale);
        return new AudioClip(name, pcm, 1, SampleRate);
    }

    /// <summary>White noise from a fixed seed, so every run makes the same sounds.</summary>
    private sealed class Noise(int seed)
    {
        private readonly LayoutRandom _random = new(seed);

        public float Next() => (float)_random.NextDouble() * 2f - 1f;
    }
}
