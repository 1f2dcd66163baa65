using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The engine's idle hum, made in code: a low fundamental with a stack of falling harmonics and a
/// slow throb. Every component makes whole cycles in the clip's one second, so it loops without a click.
/// </summary>
public static class EngineHum
{
    public const int SampleRate = 22050;
    public const int Fundamental = 44;

    private const int Harmonics = 12;
    private const int Throb = 11;
    private const float Peak = 0.7f;

    /// <summary>One clip shared by every vehicle; sources only read it.</summary>
    public static AudioClip Clip { get; } = Make();

    private static AudioClip Make()
    {
        var wave = new float[SampleRate];
        for (int n = 0; n < wave.Length; n++)
        {
            float t = n / (float)SampleRate;
            float sum = 0f;
            for (int k = 1; k <= Harmonics; k++)
            {
                // Odd harmonics a little stronger, as a few firing cylinders sound; phases spread so the peaks do not pile up.
                float weight = (k % 2 == 1 ? 1f : 0.6f) / MathF.Pow(k, 0.9f);
                sum += weight * MathF.Sin(2f * MathF.PI * Fundamental * k * t + k * k * 0.7f);
            }
            wave[n] = sum * (1f + 0.22f * MathF.Sin(2f * MathF.PI * Throb * t));
        }
        float loudest = wave.Max(MathF.Abs);
        var samples = new short[wave.Length];
        for (int n = 0; n < wave.Length; n++) samples[n] = (short)MathF.Round(wave[n] / loudest * Peak * short.MaxValue);
        return new AudioClip("MotorMarchaLenta", samples, 1, SampleRate);
    }
}
