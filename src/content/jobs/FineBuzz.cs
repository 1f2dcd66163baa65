using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The fine's sound, made in code: two short falling notes, a soft square-ish tone each, the
/// interface's "no" rather than anything in the street.
/// </summary>
public static class FineBuzz
{
    public const int SampleRate = 22050;

    private const float NoteSeconds = 0.16f;
    private const float Gap = 0.04f;
    private const float High = 622.25f;
    private const float Low = 466.16f;
    private const float Peak = 0.45f;
    private const float Edge = 0.01f;

    /// <summary>One clip for every fine; sources only read it.</summary>
    public static AudioClip Clip { get; } = Make();

    private static AudioClip Make()
    {
        int note = (int)(NoteSeconds * SampleRate), gap = (int)(Gap * SampleRate);
        var samples = new short[2 * note + gap];
        Note(samples, 0, note, High);
        Note(samples, note + gap, note, Low);
        return new AudioClip("Multa", samples, 1, SampleRate);
    }

    private static void Note(short[] samples, int start, int length, float frequency)
    {
        for (int n = 0; n < length; n++)
        {
            float t = n / (float)SampleRate;
            // The first three odd harmonics: a buzz without the harshness of a true square wave.
            float wave = MathF.Sin(2f * MathF.PI * frequency * t) + MathF.Sin(6f * MathF.PI * frequency * t) / 3f + MathF.Sin(10f * MathF.PI * frequency * t) / 5f;
            float envelope = MathF.Min(1f, MathF.Min(t, (length - n) / (float)SampleRate) / Edge);
            samples[start + n] = (short)MathF.Round(wave / 1.53f * envelope * Peak * short.MaxValue);
        }
    }
}
