using System.Buffers.Binary;

namespace CityDrive.Platform;

/// <summary>
/// Walks an MPEG audio file frame by frame and hands the decoder only the audio frames. A file
/// is MPEG audio only where a run of consistent frame headers says so: random bytes seldom hold
/// even one header. Tags are skipped wherever they stand (several files joined end to end carry
/// one each), as are the silent info frames encoders write first, whose frame count would end
/// the decode at the end of the first file. Anything else is an <see cref="InvalidDataException"/>
/// that says what was found where.
/// </summary>
internal static class MpegFrames
{
    /// <summary>Consistent headers in a row that the first frame needs behind it.</summary>
    public const int FramesThatConfirmAudio = 4;

    private static readonly int[][] Bitrates =
    {
        new[] { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 }, // MPEG-1 layer I
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 }, // MPEG-1 layer II
        new[] { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 }, // MPEG-1 layer III
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 }, // MPEG-2/2.5 layer I
        new[] { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 }, // MPEG-2/2.5 layers II and III
    };

    private static readonly int[] SampleRates = { 44100, 48000, 32000 };

    /// <summary>The audio frames of the file, back to back, with what they hold.</summary>
    public static MpegAudio Extract(ReadOnlySpan<byte> data)
    {
        int apeStart = ApeTagStart(data);
        var frames = new MemoryStream(data.Length);
        Header? stream = null;
        int count = 0;
        int position = 0;
        while (position < data.Length)
        {
            int tag = TagLength(data, position, apeStart);
            if (tag > 0)
            {
                if (tag > data.Length - position) throw new InvalidDataException($"a tag at byte {position} runs past the end of the file (it is truncated)");
                position += tag;
                continue;
            }
            if (data[position] == 0)
            {
                position++; // padding between pieces
                continue;
            }
            Header header = Header.Read(data[position..]) ?? throw Unexplained(data, position, stream, count);
            if (stream is not { } s)
            {
                if (!StartsARun(data, position, header)) throw Unexplained(data, position, stream, count);
                stream = header;
            }
            else if (!header.SameStreamAs(s))
            {
                throw new InvalidDataException($"at byte {position} the audio changes from {s.Describe()} to {header.Describe()}");
            }
            if (header.Length > data.Length - position) throw new InvalidDataException("the file ends in the middle of an audio frame (it is truncated)");
            ReadOnlySpan<byte> frame = data.Slice(position, header.Length);
            if (!header.IsInfoFrame(frame))
            {
                frames.Write(frame);
                count++;
            }
            position += header.Length;
        }
        if (stream is not { } found || count == 0) throw new InvalidDataException("the file holds no MPEG audio frames");
        return new MpegAudio(frames.ToArray(), count, found.SamplesPerFrame, found.SampleRate, found.Channels);
    }

    /// <summary>Why bytes that are neither a frame nor a tag stand where they do.</summary>
    private static InvalidDataException Unexplained(ReadOnlySpan<byte> data, int position, Header? stream, int frames)
    {
        if (stream is not { } s)
        {
            return new InvalidDataException(
            position == 0 || data[..position].IndexOfAnyExcept((byte)0) < 0
                ? $"it does not start with a run of {FramesThatConfirmAudio} MPEG audio frames"
                : $"after its tags, at byte {position}, there is no run of {FramesThatConfirmAudio} MPEG audio frames");
        }

        float seconds = frames * (float)s.SamplesPerFrame / s.SampleRate;
        return new InvalidDataException($"at byte {position}, {seconds:0.0} s into the audio, there is neither an audio frame nor a tag");
    }

    /// <summary>The header at the position and the ones after it agree, or the frames run to the end of the file.</summary>
    private static bool StartsARun(ReadOnlySpan<byte> data, int position, Header first)
    {
        for (int i = 0; i < FramesThatConfirmAudio; i++)
        {
            if (position == data.Length) return i > 0;
            if (Header.Read(data[position..]) is not { } h || !h.SameStreamAs(first)) return false;
            position += h.Length;
            if (position > data.Length) return false;
        }
        return true;
    }

    /// <summary>The length of an ID3v2, ID3v1 or APEv2 tag at the position, or 0.</summary>
    private static int TagLength(ReadOnlySpan<byte> data, int position, int apeStart)
    {
        ReadOnlySpan<byte> d = data[position..];
        if (position == apeStart) return data.Length - position - (EndsInId3v1(data) ? 128 : 0);
        if (d.Length >= 10 && d.StartsWith("ID3"u8) && d[3] < 0xFF && d[4] < 0xFF && (d[6] | d[7] | d[8] | d[9]) < 0x80)
        {
            int size = (d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F);
            bool footer = (d[5] & 0x10) != 0;
            return 10 + size + (footer ? 10 : 0);
        }
        // ID3v1 closes a file; in files joined end to end it stands between them too.
        if (d.Length >= 128 && d.StartsWith("TAG"u8)) return 128;
        return 0;
    }

    private static bool EndsInId3v1(ReadOnlySpan<byte> data) => data.Length >= 128 && data[^128..].StartsWith("TAG"u8);

    /// <summary>Where an APEv2 tag at the end of the file (before an ID3v1 tag, if any) starts; -1 when there is none.</summary>
    private static int ApeTagStart(ReadOnlySpan<byte> data)
    {
        int footer = data.Length - 32 - (EndsInId3v1(data) ? 128 : 0);
        if (footer < 0 || !data[footer..].StartsWith("APETAGEX"u8)) return -1;
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(footer + 12)..]);
        bool hasHeader = (BinaryPrimitives.ReadUInt32LittleEndian(data[(footer + 20)..]) & 0x80000000) != 0;
        long start = footer + 32L - size - (hasHeader ? 32 : 0);
        return start >= 0 && start <= footer ? (int)start : -1;
    }

    private readonly record struct Header(int Version, int Layer, int SampleRateIndex, int Channels, int SampleRate, int Length, bool Protected)
    {
        public int SamplesPerFrame => Layer switch
        {
            1 => 384,
            2 => 1152,
            _ => Version == 3 ? 1152 : 576,
        };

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
            int channels = d[3] >> 6 == 3 ? 1 : 2;
            return new Header(version, layer, rateIndex, channels, sampleRate, length, (d[1] & 1) == 0);
        }

        public bool SameStreamAs(Header other) =>
            Version == other.Version && Layer == other.Layer && SampleRateIndex == other.SampleRateIndex && Channels == other.Channels;

        /// <summary>The frame encoders put first with the stream's length ("Xing", "Info", "VBRI"); it holds no sound.</summary>
        public bool IsInfoFrame(ReadOnlySpan<byte> frame)
        {
            if (Layer != 3) return false;
            int sideInfo = Version == 3 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);
            int at = 4 + (Protected ? 2 : 0) + sideInfo;
            if (frame.Length >= at + 4 && (frame[at..].StartsWith("Xing"u8) || frame[at..].StartsWith("Info"u8))) return true;
            return frame.Length >= 40 && frame[36..].StartsWith("VBRI"u8);
        }

        public string Describe() => $"MPEG-{(Version == 3 ? "1" : Version == 2 ? "2" : "2.5")} layer {Layer} {SampleRate} Hz {(Channels == 1 ? "mono" : "stereo")}";
    }
}

/// <summary>MPEG audio frames back to back, with no tags between them, and what they hold.</summary>
internal sealed record MpegAudio(byte[] Frames, int FrameCount, int SamplesPerFrame, int SampleRate, int Channels)
{
    public float Seconds => FrameCount * (float)SamplesPerFrame / SampleRate;
}
