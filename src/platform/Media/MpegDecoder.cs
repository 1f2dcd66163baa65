using NLayer;

namespace CityDrive.Platform;

/// <summary>
/// Turns MPEG audio into a clip of 16-bit samples with NLayer. Anything wrong with the data is
/// an <see cref="InvalidDataException"/> (NLayer's own exceptions pass through as they are), so
/// the caller on the worker thread turns every failure into a request result.
/// </summary>
internal static class MpegDecoder
{
    /// <summary>Longest music decoded; a stereo clip of this length holds about 230 MB of samples.</summary>
    public const int MaxSeconds = 20 * 60;

    public static AudioClip Decode(string name, byte[] data, CancellationToken cancel, Action<float>? progress = null)
    {
        if (MpegFrames.EndsInsideAFrame(data)) throw new InvalidDataException("the file ends in the middle of an audio frame (it is truncated)");
        using var file = new MpegFile(new MemoryStream(data, writable: false));
        int channels = file.Channels;
        int sampleRate = file.SampleRate;
        if (channels is < 1 or > 2 || sampleRate <= 0) throw new InvalidDataException("not MPEG audio with one or two channels");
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
        if (count == 0) throw new InvalidDataException("the file holds no audio frames");
        Array.Resize(ref samples, count);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    // NLayer gives the length in bytes of the 32-bit float samples it would produce.
    private static long EstimatedSamples(MpegFile file) => file.Length > 0 ? file.Length / sizeof(float) : 0;

    private static short ToShort(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f);
}

/// <summary>
/// Walks the frame headers of an MPEG audio stream. NLayer quietly plays what it can of a file
/// that was cut short; the game wants to know, since a cut copy is a damaged file.
/// </summary>
internal static class MpegFrames
{
    private static readonly int[][] Bitrates =
    {
        new[] { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 }, // MPEG-1 layer I
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 }, // MPEG-1 layer II
        new[] { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 }, // MPEG-1 layer III
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 }, // MPEG-2/2.5 layer I
        new[] { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 }, // MPEG-2/2.5 layers II and III
    };

    private static readonly int[] SampleRates = { 44100, 48000, 32000 };

    /// <summary>
    /// True when the run of frames that starts the stream reaches past the end of the data.
    /// Whatever follows the last whole frame and is not a frame header (tags, padding) is allowed.
    /// </summary>
    public static bool EndsInsideAFrame(ReadOnlySpan<byte> data)
    {
        int position = FirstFrame(data);
        if (position < 0) return false;
        Header first = Header.Read(data[position..]).GetValueOrDefault();
        while (position + 4 <= data.Length)
        {
            Header? header = Header.Read(data[position..]);
            if (header is not { } h || !h.SameStreamAs(first)) return false;
            if (position + h.Length > data.Length) return true;
            position += h.Length;
        }
        return false;
    }

    /// <summary>The first header, after an ID3v2 tag, that the next header confirms (or that runs to the end).</summary>
    private static int FirstFrame(ReadOnlySpan<byte> data)
    {
        int start = Id3v2Length(data);
        for (int p = start; p + 4 <= data.Length; p++)
        {
            if (Header.Read(data[p..]) is not { } h) continue;
            int next = p + h.Length;
            if (next + 4 > data.Length) return p;
            if (Header.Read(data[next..]) is { } n && n.SameStreamAs(h)) return p;
        }
        return -1;
    }

    private static int Id3v2Length(ReadOnlySpan<byte> data)
    {
        if (data.Length < 10 || data[0] != 'I' || data[1] != 'D' || data[2] != '3') return 0;
        int size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        bool footer = (data[5] & 0x10) != 0;
        return 10 + size + (footer ? 10 : 0);
    }

    private readonly record struct Header(int Version, int Layer, int SampleRateIndex, int Length)
    {
        /// <summary>A frame header with a known bitrate (free-format frames carry no length), or null.</summary>
        public static Header? Read(ReadOnlySpan<byte> d)
        {
            if (d.Length < 4 || d[0] != 0xFF || (d[1] & 0xE0) != 0xE0) return null;
            int version = (d[1] >> 3) & 3; // 0: MPEG-2.5, 2: MPEG-2, 3: MPEG-1
            int layerBits = (d[1] >> 1) & 3; // 1: III, 2: II, 3: I
            int bitrateIndex = d[2] >> 4;
            int rateIndex = (d[2] >> 2) & 3;
            if (version == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return null;
            int layer = 4 - layerBits;
            bool mpeg1 = version == 3;
            int table = mpeg1 ? layer - 1 : layer == 1 ? 3 : 4;
            int bitrate = Bitrates[table][bitrateIndex] * 1000;
            int sampleRate = SampleRates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
            int padding = (d[2] >> 1) & 1;
            int length = layer switch
            {
                1 => (12 * bitrate / sampleRate + padding) * 4,
                2 => 144 * bitrate / sampleRate + padding,
                _ => (mpeg1 ? 144 : 72) * bitrate / sampleRate + padding,
            };
            return new Header(version, layer, rateIndex, length);
        }

        public bool SameStreamAs(Header other) => Version == other.Version && Layer == other.Layer && SampleRateIndex == other.SampleRateIndex;
    }
}
