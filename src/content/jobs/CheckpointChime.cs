using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The checkpoint's chime, made in code: a struck bell of two partials, the fundamental and the
/// bright inharmonic one above it, each dying away on its own, the upper one faster.
/// </summary>
public static class CheckpointChime
{
    public const int SampleRate = 22050;
    public const float Seconds = 1.5f;
    public const float Fundamental = 1046.5f;

    // A bell's strong partial sits near 2.76 times its fundamental.
    private const float UpperRatio = 2.76f;
    private const float FundamentalDecay = 0.34f;
    private const float UpperDecay = 0.12f;
    private const float UpperWeight = 0.55f;
    private const float Attack = 0.004f;
    private const float Peak = 0.6f;

    /// <summary>One clip shared by every checkpoint; sources only read it.</summary>
    public static AudioClip Clip { get; } = Make();

    private static AudioClip Make()
    {
        var wave = new float[(int)(Seconds * SampleRate)];
        for (int n = 0; n < wave.Length; n++)
        {
            float t = n / (float)SampleRate;
            float strike = MathF.Min(1f, t / Attack);
            float low = MathF.Exp(-t / FundamentalDecay) * MathF.Sin(2f * MathF.PI * Fundamental * t);
            float high = UpperWeight * MathF.Exp(-t / UpperDecay) * MathF.Sin(2f * MathF.PI * Fundamental * UpperRatio * t);
            wave[n] = strike * (low + high);
        }
        float loudest = wave.Max(MathF.Abs);
        var samples = new short[wave.Length];
        for (int n = 0; n < wave.Length; n++) samples[n] = (short)MathF.Round(wave[n] / loudest * Peak * short.MaxValue);
        return new AudioClip("Campainha", samples, 1, SampleRate);
    }
}
