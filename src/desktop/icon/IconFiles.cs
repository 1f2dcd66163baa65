using System.Buffers.Binary;
using System.IO.Compression;
using CityDrive.Platform;

namespace CityDrive.Desktop.Icon;

/// <summary>
/// The icon's files for each system, written from <see cref="IconPainter"/>'s pixels: PNG for the
/// Linux desktop, .ico (PNG entries) for the Windows executable, .icns (PNG entries) for the macOS bundle.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes a Linux desktop looks for under hicolor, and the Windows icon holds.</summary>
    public static readonly int[] DesktopSizes = [16, 24, 32, 48, 64, 128, 256];

    // The macOS icon's PNG entries by the four-letter type each size is stored under.
    private static readonly (string Type, int Size)[] AppleEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];


    /// <summary>A PNG of square RGBA pixels (8 bits a channel, no filtering).</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        if (rgba.Length != size * size * 4) throw new ArgumentException($"{rgba.Length} bytes are not {size}x{size} RGBA pixels.", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // colour type: RGBA
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int row = 0; row < size; row++)
                {
                    zlib.WriteByte(0);  // this row's filter: none
                    zlib.Write(rgba, row * size * 4, size * 4);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding each of <see cref="DesktopSizes"/> as a PNG.</summary>
    public static byte[] Ico() => Ico(DesktopSizes.Select(size => (size, Png(IconPainter.Paint(size), size))).ToArray());

    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);  // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        ico.Write(head);
        int offset = 6 + 16 * images.Count;
        foreach ((int size, byte[] png) in images)
        {
            var entry = new byte[16];
            // 256 is written as 0: the field is one byte.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);  // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            offset += png.Length;
        }
        foreach ((_, byte[] png) in images) ico.Write(png);
        return ico.ToArray();
    }

    /// <summary>A macOS icon from 16 px to 512 px.</summary>
    public static byte[] Icns()
    {
        var entries = AppleEntries.Select(e => (e.Type, Png: Png(IconPainter.Paint(e.Size), e.Size))).ToList();
        using var icns = new MemoryStream();
        var word = new byte[4];
        icns.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + entries.Sum(e => 8 + e.Png.Length));
        icns.Write(word);
        foreach ((string type, byte[] png) in entries)
        {
            icns.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            icns.Write(word);
            icns.Write(png);
        }
        return icns.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeBytes, data));
        png.Write(word);
    }

    /// <summary>The CRC-32 a PNG chunk carries, over its type and its data: the one the engine checks pictures with.</summary>
    private static uint Crc(byte[] type, byte[] data) => Crc32.Of([.. type, .. data]);
}
