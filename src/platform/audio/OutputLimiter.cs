namespace CityDrive.Platform;

/// <summary>
/// The last stage of the mix: holds every sample at or under <see cref="Ceiling"/> (−1 dBFS and a
/// little), whatever the master volume and however many sounds meet. The gain drops at once to
/// what the loudest ear needs and recovers over <see cref="ReleaseSeconds"/>, so a loud moment
/// is turned down as a whole rather than squared off sample by sample.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>0.88 of full scale, −1.1 dBFS: the peaks stay under −1 dBFS after rounding to 16 bits.</summary>
    public const float Ceiling = 0.88f;

    public const float ReleaseSeconds = 0.25f;

    private readonly float _release;
    private float _envelope;

    public OutputLimiter(int sampleRate) => _release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));

    /// <summary>Limits interleaved stereo floats in place.</summary>
    public void Process(Span<float> stereo)
    {
        float envelope = _envelope;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            envelope = MathF.Max(peak, envelope * _release);
            if (envelope <= Ceiling) continue;
            float gain = Ceiling / envelope;
            stereo[i] *= gain;
            stereo[i + 1] *= gain;
        }
        // Far under any sound's level: let it settle at zero rather than run through denormal floats.
        _envelope = envelope < 1e-6f ? 0f : envelope;
    }
}
