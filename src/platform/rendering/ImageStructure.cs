/*
 * Decides from the bytes alone whether a picture is whole enough to hand to a decoder. Check picks
 * a format by its signature and runs that format's walker, which returns an empty string for a
 * sound picture or the reason for refusing it. The PNG and JPEG walkers step from one
 * length-prefixed block to the next and must reach the end marker, while the BMP one computes from
 * the header where the pixels must end. Pixel data is not decompressed, so a picture that passes
 * can still fail in the decoder.
 */
using System.Buffers.Binary;

namespace CityDrive.Platform;

/// <summary>
/// Walks the structure of a PNG, JPEG or BMP picture with every length checked against the data,
/// before any decoder sees it. Pictures come from outside (a web address the player typed), and a
/// decoder fed a header that points past the end can spin for ever; here a cut or damaged
/// picture is refused in one pass over its bytes, with the reason.
/// </summary>
internal static class ImageStructure
{
    public const string NotAPicture = "not a PNG, JPEG or BMP picture";

    /// <summary>An empty string when the picture is whole and of a size a texture takes; otherwise why not.</summary>
    public static string Check(ReadOnlySpan<byte> data, out int width, out int height)
    {
        // Both stay 0 until a walker has read the header, and they may be set even when a problem
        // is returned.
        width = height = 0;
        string problem = IsPng(data) ? CheckPng(data, ref width, ref height)
            : IsJpeg(data) ? CheckJpeg(data, ref width, ref height)
            : IsBmp(data) ? CheckBmp(data, ref width, ref height)
            : NotAPicture;
        // The size limit is applied here for all three formats, and only when the walker found
        // nothing else, so damage is reported first.
        if (problem.Length == 0 && (width > Texture2D.MaxSide || height > Texture2D.MaxSide))
            problem = $"the picture is {width} × {height} pixels, more than {Texture2D.MaxSide} on a side";
        return problem;
    }

    /// <summary>
    /// Looks at the signature only; a true result does not mean that Check will accept the picture.
    /// </summary>
    public static bool LooksLikeImage(ReadOnlySpan<byte> data) => IsPng(data) || IsJpeg(data) || IsBmp(data);

    private static bool IsPng(ReadOnlySpan<byte> d) => d.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> d) => d.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    private static bool IsBmp(ReadOnlySpan<byte> d) => d.StartsWith("BM"u8);

    private static string Damaged(string detail) => "the picture is damaged: " + detail;

    private static string CheckPng(ReadOnlySpan<byte> data, ref int width, ref int height)
    {
        // The first chunk follows the 8-byte signature that IsPng has matched.
        int position = 8;
        bool header = false, palette = false, pixels = false;
        int colourType = 0;
        while (true)
        {
            // A chunk is a 4-byte length, a 4-byte name, the body and a 4-byte checksum, so even
            // an empty one takes 12 bytes.
            if (data.Length - position < 12) return Damaged("it is cut short before its end chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            // At least 12 bytes remain, so the subtraction cannot go negative. Passing this test
            // makes the casts to int and the slices below valid, and keeps position within the
            // data.
            if (length > int.MaxValue || length > data.Length - position - 12) return Damaged("a chunk runs past the end of the data");
            ReadOnlySpan<byte> typed = data.Slice(position + 4, 4 + (int)length);
            ReadOnlySpan<byte> body = typed[4..];
            // The checksum sits after the length, the name and the body, and covers the name and
            // body but not the length.
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + (int)length)..]);
            if (!IsChunkType(typed[..4])) return Damaged("a chunk has no valid name");
            if (Crc32.Of(typed) != stored) return Damaged("a chunk fails its checksum");
            position += 12 + (int)length;

            string type = System.Text.Encoding.ASCII.GetString(typed[..4]);
            if (!header && type != "IHDR") return Damaged("it does not start with its header chunk");
            // Chunks with other names need no more than the length, name and checksum tests above,
            // and are stepped over.
            switch (type)
            {
                case "IHDR":
                    if (header) return Damaged("it has two header chunks");
                    string problem = CheckPngHeader(body, ref width, ref height, out colourType);
                    if (problem.Length > 0) return problem;
                    header = true;
                    break;
                case "PLTE":
                    palette = true;
                    break;
                case "IDAT":
                    // Colour type 3 stores palette indices, which mean nothing until the palette
                    // has been read.
                    if (colourType == 3 && !palette) return Damaged("its pixels come before their palette");
                    pixels = true;
                    break;
                case "IEND":
                    return pixels ? "" : Damaged("it holds no pixel data");
            }
        }
    }

    private static bool IsChunkType(ReadOnlySpan<byte> type)
    {
        foreach (byte b in type)
        {
            if (!char.IsAsciiLetter((char)b)) return false;
        }
        return true;
    }

    private static string CheckPngHeader(ReadOnlySpan<byte> body, ref int width, ref int height, out int colourType)
    {
        // Gives the out parameter a value for the early returns; no valid colour type is negative.
        colourType = -1;
        // Width and height take 4 bytes each, and depth, colour type, compression, filter and
        // interlace one each: 13 in all.
        if (body.Length != 13) return Damaged("its header chunk has the wrong length");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return Damaged("it has no valid size");
        (width, height) = ((int)w, (int)h);
        int depth = body[8];
        colourType = body[9];
        // The allowed depths depend on the colour type: grey takes any of the five, palette
        // indices stop at 8 bits, and the types with several channels take only 8 or 16.
        bool validDepth = colourType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!validDepth) return Damaged($"colour type {colourType} with {depth} bits is not a PNG format");
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) return Damaged("it names an unknown compression, filter or interlace method");
        return "";
    }

    private static string CheckJpeg(ReadOnlySpan<byte> data, ref int width, ref int height)
    {
        // Skips the two bytes of the start marker; the third signature byte already belongs to the
        // next marker.
        int position = 2;
        bool frame = false, scan = false;
        while (true)
        {
            if (position >= data.Length) return Damaged("it is cut short before its end marker");
            // Each segment must end exactly where the next marker begins, so a wrong length shows
            // up here.
            if (data[position] != 0xFF) return Damaged($"there is no marker at byte {position}");
            while (position < data.Length && data[position] == 0xFF) position++;
            if (position >= data.Length) return Damaged("it is cut short before its end marker");
            byte marker = data[position++];
            if (marker == 0xD9) return scan ? "" : Damaged("it ends before its pixel data");
            // These markers stand alone with no length field, so reading one would misplace the
            // walk.
            if (marker is 0x01 or >= 0xD0 and <= 0xD7) continue;
            if (marker is 0x00 or 0xD8) return Damaged($"a stray marker at byte {position - 1}");
            if (data.Length - position < 2) return Damaged("it is cut short inside a segment");
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[position..]);
            // The length counts its own two bytes: 17 means 15 bytes of content, and less than 2
            // is impossible. The lower bound also keeps the slice length from going negative.
            if (length < 2 || length > data.Length - position) return Damaged("a segment runs past the end of the data");
            ReadOnlySpan<byte> segment = data.Slice(position + 2, length - 2);
            position += length;
            if (IsFrameMarker(marker))
            {
                if (frame) return Damaged("it has two frame headers");
                string problem = CheckJpegFrame(marker, segment, ref width, ref height);
                if (problem.Length > 0) return problem;
                frame = true;
            }
            else if (marker == 0xDA)
            {
                if (!frame) return Damaged("its pixel data comes before its frame header");
                // A scan header has a count byte, two bytes per component and three closing bytes:
                // 4 + 2 × 3 = 10 for three components. The length test comes first so that reading
                // the count cannot fail on an empty segment.
                if (segment.Length < 1 || segment.Length != 4 + 2 * segment[0] || segment[0] is 0 or > 4) return Damaged("a scan header has the wrong length");
                // Coded data carries no length, so its end is found by searching for the next
                // marker. A progressive picture has several scans and comes through here for each.
                position = EndOfEntropyData(data, position);
                scan = true;
            }
        }
    }

    /// <summary>Start-of-frame markers: C0 to CF but for the table markers C4 (Huffman), C8 (reserved) and CC (arithmetic).</summary>
    private static bool IsFrameMarker(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static string CheckJpegFrame(byte marker, ReadOnlySpan<byte> segment, ref int width, ref int height)
    {
        if (marker is not (0xC0 or 0xC1 or 0xC2)) return Damaged($"it uses a JPEG coding (marker {marker:X2}) other than baseline or progressive");
        // Six fixed bytes (sample depth, height, width, component count) precede three bytes per
        // component, so three components need 6 + 9 = 15.
        if (segment.Length < 6 || segment.Length != 6 + 3 * segment[5]) return Damaged("its frame header has the wrong length");
        height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
        width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
        if (segment[0] != 8) return Damaged($"it has {segment[0]}-bit samples");
        if (width == 0 || height == 0) return Damaged("it has no valid size");
        if (segment[5] is not (1 or 3 or 4)) return Damaged($"it has {segment[5]} colour components");
        return "";
    }

    /// <summary>The position of the first marker after a scan's coded data: not a stuffed zero, a restart or a fill byte.</summary>
    private static int EndOfEntropyData(ReadOnlySpan<byte> data, int position)
    {
        // Two bytes are needed to tell a marker from data. When none is found the result is the
        // data's length, which CheckJpeg then reports as cut short.
        while (position + 1 < data.Length)
        {
            if (data[position] != 0xFF)
            {
                position++;
                continue;
            }
            byte next = data[position + 1];
            if (next is 0x00 or >= 0xD0 and <= 0xD7) position += 2;
            else if (next == 0xFF) position++;
            else return position;
        }
        return data.Length;
    }

    private static string CheckBmp(ReadOnlySpan<byte> data, ref int width, ref int height)
    {
        // The 14-byte file header plus the smallest info header, 12 bytes, make 26, which also
        // covers the two reads below.
        if (data.Length < 26) return Damaged("it is cut short inside its header");
        uint pixelOffset = BinaryPrimitives.ReadUInt32LittleEndian(data[10..]);
        uint infoSize = BinaryPrimitives.ReadUInt32LittleEndian(data[14..]);
        // Limiting the size to this list keeps the sums and the cast below small, and every size
        // but 12 is long enough for the fields read up to byte 20.
        if (infoSize is not (12 or 40 or 52 or 56 or 108 or 124)) return Damaged($"its header has an unknown size ({infoSize} bytes)");
        if (data.Length < 14 + infoSize) return Damaged("it is cut short inside its header");
        ReadOnlySpan<byte> info = data.Slice(14, (int)infoSize);
        // Held as long so that Math.Abs cannot overflow on the lowest int, and so that the pixel
        // size below is computed in 64 bits.
        long w, h;
        int planes, bits;
        uint compression = 0;
        // The 12-byte header has 16-bit sizes and no compression field, so compression stays 0.
        if (infoSize == 12)
        {
            (w, h) = (BinaryPrimitives.ReadUInt16LittleEndian(info[4..]), BinaryPrimitives.ReadInt16LittleEndian(info[6..]));
            (planes, bits) = (BinaryPrimitives.ReadUInt16LittleEndian(info[8..]), BinaryPrimitives.ReadUInt16LittleEndian(info[10..]));
        }
        else
        {
            (w, h) = (BinaryPrimitives.ReadInt32LittleEndian(info[4..]), BinaryPrimitives.ReadInt32LittleEndian(info[8..]));
            (planes, bits) = (BinaryPrimitives.ReadUInt16LittleEndian(info[12..]), BinaryPrimitives.ReadUInt16LittleEndian(info[14..]));
            compression = BinaryPrimitives.ReadUInt32LittleEndian(info[16..]);
        }
        h = Math.Abs(h); // a negative height means the rows run from the top
        if (w <= 0 || h <= 0 || w > ushort.MaxValue || h > ushort.MaxValue) return Damaged("it has no valid size");
        (width, height) = ((int)w, (int)h);
        // Too large to take whatever follows: the caller names the size, the clearer reason.
        if (width > Texture2D.MaxSide || height > Texture2D.MaxSide) return "";
        if (planes != 1 || bits is not (1 or 4 or 8 or 16 or 24 or 32)) return Damaged($"{bits} bits a pixel on {planes} planes is not a BMP format");
        // Value 0 is plain pixels; 3 is pixels with channel masks, which apply only to 16 and 32
        // bits.
        if (compression is not (0 or 3) || compression == 3 && bits is not (16 or 32))
            return Damaged($"it uses a BMP compression ({compression}) the game does not decode");
        // Rows are padded to a multiple of 4 bytes: 3 pixels of 24 bits are 72 bits, (72 + 31) /
        // 32 = 3 words, so 12 bytes.
        long rowBytes = (w * bits + 31) / 32 * 4;
        // Pixels may not begin inside the headers, and the last full row must end within the data.
        if (pixelOffset < 14 + infoSize || pixelOffset + rowBytes * h > data.Length) return Damaged("its pixels run past the end of the data");
        return "";
    }
}
