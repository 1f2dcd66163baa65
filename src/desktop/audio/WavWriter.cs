/*
 * Samples are converted to little-endian bytes and appended straight after a fixed 44-byte header,
 * which the constructor writes first with a data length of zero. Write counts the bytes and
 * rewrites the header in place whenever enough have gathered; Dispose rewrites it a last time
 * before closing the file. The stream's position must therefore stand at the end of the data
 * between calls.
 */
using System.Buffers.Binary;

namespace CityDrive.Desktop.Audio;

/// <summary>
/// Writes 16-bit stereo samples to a WAV file as they come. The header's lengths are brought up
/// to date about once a second of sound, so a run that is cut short still leaves a file that plays.
/// </summary>
internal sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerSample = 2;

    private readonly FileStream _file;
    private readonly int _sampleRate;
    private readonly int _channels;
    private byte[] _bytes = Array.Empty<byte>();
    private long _dataBytes;
    private long _unpatchedBytes;

    public WavWriter(string path, int sampleRate, int channels)
    {
        _sampleRate = sampleRate;
        _channels = channels;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    /// <summary>Interleaved samples, as many as there are.</summary>
    public void Write(ReadOnlySpan<short> samples)
    {
        int count = samples.Length * BytesPerSample;
        // The buffer only grows and is reused, so it may be longer than this batch; only the first
        // count bytes are valid.
        if (_bytes.Length < count) _bytes = new byte[count];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * BytesPerSample), samples[i]);
        _file.Write(_bytes, 0, count);
        _dataBytes += count;
        _unpatchedBytes += count;
        // One second of sound in bytes: 48,000 Hz in stereo would give 48,000 x 2 x 2 = 192,000.
        if (_unpatchedBytes >= (long)_sampleRate * _channels * BytesPerSample) WriteHeader();
    }

    public void Dispose()
    {
        WriteHeader();
        _file.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        // The cap leaves room for the header, so the RIFF length below cannot overflow 32 bits.
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(header);
        // The RIFF length leaves out its own first 8 bytes: with no samples it is 36.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)_channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)_sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(_sampleRate * _channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(_channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
        long end = _file.Position;
        _file.Position = 0;
        _file.Write(header);
        // Back to where appending stopped; on the first call end is 0, so this moves past the new
        // header.
        _file.Position = Math.Max(end, HeaderBytes);
        _file.Flush();
        _unpatchedBytes = 0;
    }
}
