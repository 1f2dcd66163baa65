using NLayer;

namespace CityDrive.Platform;

/// <summary>
/// Turns MPEG audio into a clip of 16-bit samples with NLayer, fed only the audio frames that
/// <see cref="MpegFrames"/> found. Anything wrong with the data is an
/// <see cref="InvalidDataException"/> (NLayer's own exceptions pass through as they are), so the
/// caller on the worker thread turns every failure into a request result.
/// </summary>
internal static class MpegDecoder
{
    /// <summary>Longest music decoded; a stereo clip of this length holds about 230 MB of samples.</summary>
    public const int MaxSeconds = 20 * 60;

    public static AudioClip Decode(string name, byte[] data, CancellationToken cancel, Action<float>? progress = null)
    {
        MpegAudio audio = MpegFrames.Extract(data);
        if (audio.Seconds > MaxSeconds) throw new InvalidDataException($"the music is longer than {MaxSeconds / 60} minutes");
        using var file = new MpegFile(new MemoryStream(audio.Frames, writable: false));
        int channels = audio.Channels;
        int sampleRate = audio.SampleRate;
        if (file.Channels != channels || file.SampleRate != sampleRate) throw new InvalidDataException("the decoder reads the frames differently from their headers");
        long limit = (long)MaxSeconds * sampleRate * channels;

        var buffer = new float[8192];
        short[] samples = new short[Math.Max(buffer.Length, Math.Min(EstimatedSamples(file), limit))];
        int count = 0;
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            if (count + (long)read > limit) throw new InvalidDataException($"the music is longer than {MaxSeconds / 60} minutes");
            if (count + read > samples.Length) Array.Resize(ref samples, (int)Math.Min(limit, Math.Max(samples.Length * 2L, count + read)));
            for (int i = 0; i < read; i++) samples[count + i] = ToShort(buffer[i]);
            count += read;
            if (file.Length > 0) progress?.Invoke(Math.Clamp(file.Position / (float)file.Length, 0f, 1f));
        }
        // The decoder stops quietly where it loses its way; a clip much shorter than its frames is a damaged file.
        float decoded = count / (float)(channels * sampleRate);
        if (decoded < audio.Seconds * 0.9f)
            throw new InvalidDataException($"the decoder stopped after {decoded:0.0} s of the {audio.Seconds:0.0} s the frames hold");
        Array.Resize(ref samples, count);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    // NLayer gives the length in bytes of the 32-bit float samples it would produce.
    private static long EstimatedSamples(MpegFile file) => file.Length > 0 ? file.Length / sizeof(float) : 0;

    private static short ToShort(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f);
}
