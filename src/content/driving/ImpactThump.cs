using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The thump of the car hitting something, made in code: a low body blow that drops in pitch as
/// it dies away, with a short crunch of noise at the start, the panel giving.
/// </summary>
public static class ImpactThump
{
    public const int SampleRate = 22050;
    public const float Seconds = 0.45f;

    private const float StartPitch = 120f;
    private const float EndPitch = 55f;
    private const float BodyDecay = 0.09f;
    private const float CrunchDecay = 0.018f;
    private const float CrunchWeight = 0.5f;
    private const float Attack = 0.002f;
    private const float Peak = 0.8f;

    /// <summary>One clip shared by every vehicle; sources only read it.</summary>
    public static AudioClip Clip { get; } = Make();

    private static AudioClip Make()
    {
        var wave = new float[(int)(Seconds * SampleRate)];
        // The same crunch on every run: a fixed sequence, not the game's dice.
        var noise = new LayoutRandom(4711);
        double phase = 0;
        for (int n = 0; n < wave.Length; n++)
        {
            float t = n / (float)SampleRate;
            float pitch = EndPitch + (StartPitch - EndPitch) * MathF.Exp(-t / BodyDecay);
            phase += 2.0 * Math.PI * pitch / SampleRate;
            float strike = MathF.Min(1f, t / Attack);
            float body = MathF.Exp(-t / BodyDecay) * (float)Math.Sin(phase);
            float crunch = CrunchWeight * MathF.Exp(-t / CrunchDecay) * (float)(noise.NextDouble() * 2.0 - 1.0);
            wave[n] = strike * (body + crunch);
        }
        float loudest = wave.Max(MathF.Abs);
        var samples = new short[wave.Length];
        for (int n = 0; n < wave.Length; n++) samples[n] = (short)MathF.Round(wave[n] / loudest * Peak * short.MaxValue);
        return new AudioClip("Batida", samples, 1, SampleRate);
    }
}
