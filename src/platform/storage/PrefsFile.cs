using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CityDrive.Platform;

/// <summary>
/// Reads and writes the prefs file. It is ASCII text with "\n" line ends:
/// <code>
/// CityDrive prefs 1
/// key=3F800000          one line per entry, keys in ordinal order
/// sha256 0123456789ABCDEF
/// </code>
/// In keys, printable ASCII other than '\' and '=' is written as is and every other UTF-16 code unit
/// as \uXXXX, so any string (newlines, '=', lone surrogates) comes back unchanged. A value is the
/// float's 32 bits in hex, so it comes back bit for bit, NaN payloads and -0 included. The last line
/// holds the first 8 bytes of the SHA-256 of everything before it.
/// </summary>
internal static class PrefsFile
{
    private static ReadOnlySpan<byte> Header => "CityDrive prefs 1"u8;
    private static ReadOnlySpan<byte> HeaderPrefix => "CityDrive prefs "u8;
    private static ReadOnlySpan<byte> ChecksumPrefix => "sha256 "u8;
    private const int ChecksumDigits = 16;
    private const int ValueDigits = 8;

    /// <summary>Writes the whole file content for <paramref name="snapshot"/> into <paramref name="output"/>, which is cleared first.</summary>
    public static void Serialize(PrefsSnapshot snapshot, ArrayBufferWriter<byte> output)
    {
        output.ResetWrittenCount();
        output.Write(Header);
        WriteByte(output, (byte)'\n');
        string[] keys = snapshot.Keys;
        ReadOnlySpan<float> values = snapshot.Values;
        for (int i = 0; i < keys.Length; i++)
        {
            WriteKey(output, keys[i]);
            WriteByte(output, (byte)'=');
            WriteHex(output, BitConverter.SingleToUInt32Bits(values[i]), ValueDigits);
            WriteByte(output, (byte)'\n');
        }
        ulong checksum = Checksum(output.WrittenSpan);
        output.Write(ChecksumPrefix);
        WriteHex(output, checksum, ChecksumDigits);
        WriteByte(output, (byte)'\n');
    }

    /// <summary>A store of every key the game has holds a few kilobytes; a file far past this is damaged, not read.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="content"/> so that a crash at any
    /// moment leaves a complete file behind, the file before becoming the backup (see <see cref="GuardedFile.Replace"/>).
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content) => GuardedFile.Replace(path, content, BackupPath(path));

    public static string BackupPath(string path) => path + ".bak";

    /// <summary>Reads the file into <paramref name="entries"/> (left empty unless the outcome is <see cref="ReadOutcome.Loaded"/>).</summary>
    public static ReadOutcome Read(string path, Dictionary<string, float> entries, out string problem)
    {
        entries.Clear();
        byte[] data;
        try
        {
            data = GuardedFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "";
            return ReadOutcome.Missing;
        }
        catch (UnusableFileException e)
        {
            problem = e.Message;
            return ReadOutcome.Unusable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read (" + e.Message + ")";
            return ReadOutcome.Unusable;
        }
        if (TryParse(data, entries, out string? parseProblem))
        {
            problem = "";
            return ReadOutcome.Loaded;
        }
        entries.Clear();
        problem = parseProblem;
        return ReadOutcome.Unusable;
    }

    private static bool TryParse(ReadOnlySpan<byte> data, Dictionary<string, float> entries, [NotNullWhen(false)] out string? problem)
    {
        if (data.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }
        int headerEnd = data.IndexOf((byte)'\n');
        ReadOnlySpan<byte> header = headerEnd < 0 ? data : data[..headerEnd];
        if (!header.SequenceEqual(Header))
        {
            problem = headerEnd >= 0 && header.StartsWith(HeaderPrefix)
                ? "it has an unknown format version '" + Printable(header[HeaderPrefix.Length..]) + "'"
                : "it does not start with the prefs header";
            return false;
        }
        int lastLineStart = data[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> lastLine = data[lastLineStart..^1];
        if (data[^1] != (byte)'\n' || lastLineStart <= headerEnd || !lastLine.StartsWith(ChecksumPrefix))
        {
            problem = "it is truncated (the checksum line is missing)";
            return false;
        }
        if (!TryParseHex(lastLine[ChecksumPrefix.Length..], ChecksumDigits, out ulong stored))
        {
            problem = "its checksum line is malformed";
            return false;
        }
        ReadOnlySpan<byte> checkedPart = data[..lastLineStart];
        if (stored != Checksum(checkedPart))
        {
            problem = "its checksum does not match its contents";
            return false;
        }
        var key = new StringBuilder();
        ReadOnlySpan<byte> body = checkedPart[(headerEnd + 1)..];
        for (int lineNumber = 2; !body.IsEmpty; lineNumber++)
        {
            int end = body.IndexOf((byte)'\n');
            ReadOnlySpan<byte> line = body[..end];
            body = body[(end + 1)..];
            int equals = line.IndexOf((byte)'=');
            if (equals < 0 || !TryParseKey(line[..equals], key) || !TryParseHex(line[(equals + 1)..], ValueDigits, out ulong bits))
            {
                problem = $"line {lineNumber} is not a valid entry";
                return false;
            }
            if (!entries.TryAdd(key.ToString(), BitConverter.UInt32BitsToSingle((uint)bits)))
            {
                problem = $"line {lineNumber} repeats a key";
                return false;
            }
        }
        problem = null;
        return true;
    }

    private static void WriteKey(ArrayBufferWriter<byte> output, string key)
    {
        foreach (char c in key)
        {
            if (IsPlain(c))
            {
                WriteByte(output, (byte)c);
            }
            else
            {
                WriteByte(output, (byte)'\\');
                WriteByte(output, (byte)'u');
                WriteHex(output, c, 4);
            }
        }
    }

    private static bool TryParseKey(ReadOnlySpan<byte> text, StringBuilder key)
    {
        key.Clear();
        while (!text.IsEmpty)
        {
            if (text[0] == (byte)'\\')
            {
                if (text.Length < 6 || text[1] != (byte)'u' || !TryParseHex(text.Slice(2, 4), 4, out ulong code))
                {
                    return false;
                }
                key.Append((char)code);
                text = text[6..];
            }
            else
            {
                if (!IsPlain((char)text[0]))
                {
                    return false;
                }
                key.Append((char)text[0]);
                text = text[1..];
            }
        }
        return true;
    }

    private static bool IsPlain(char c) => c is >= ' ' and <= '~' and not '\\' and not '=';

    private static ulong Checksum(ReadOnlySpan<byte> content)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(content, hash);
        return BinaryPrimitives.ReadUInt64BigEndian(hash);
    }

    private static void WriteByte(ArrayBufferWriter<byte> output, byte value)
    {
        output.GetSpan(1)[0] = value;
        output.Advance(1);
    }

    private static void WriteHex(ArrayBufferWriter<byte> output, ulong value, int digits)
    {
        Span<byte> span = output.GetSpan(digits);
        for (int i = digits - 1; i >= 0; i--)
        {
            span[i] = (byte)"0123456789ABCDEF"[(int)(value & 0xF)];
            value >>= 4;
        }
        output.Advance(digits);
    }

    private static bool TryParseHex(ReadOnlySpan<byte> text, int digits, out ulong value)
    {
        value = 0;
        return text.Length == digits
            && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    private static string Printable(ReadOnlySpan<byte> text)
    {
        var result = new StringBuilder();
        foreach (byte b in text[..Math.Min(text.Length, 20)])
        {
            result.Append(b is >= 0x20 and < 0x7F ? (char)b : '?');
        }
        return result.ToString();
    }
}

internal enum ReadOutcome
{
    Missing,
    Loaded,
    Unusable,
}
