/*
 * Paints the icon in memory, encodes it and reads the bytes back, without starting the game. The
 * container tests walk the ICO and ICNS structures by hand, following each entry's offset or
 * length, and give every embedded PNG to StbImageSharp to check its size.
 */
using System.Buffers.Binary;
using System.Text;
using CityDrive.Desktop.Icon;
using StbImageSharp;

namespace CityDrive.Desktop.Tests;

/// <summary>The drawn icon and the three file formats it is shipped in, read back with an independent decoder.</summary>
public sealed class IconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void EachSizeIsARoundedTileWithTheOrangeCarInItsLowerMiddleAndSeeThroughCorners(int size)
    {
        byte[] rgba = IconPainter.Paint(size);

        Assert.Equal(size * size * 4, rgba.Length);
        // Pixels are four bytes, RGBA, row by row, so the alpha of (x, y) is byte 3 of its group;
        // 0 there means fully see-through.
        foreach ((int x, int y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
        {
            Assert.Equal(0, rgba[(y * size + x) * 4 + 3]);
        }
        Assert.Equal(255, rgba[(size / 2 * size + size / 2) * 4 + 3]);
        // Just above the bumper, beside the middle: the car's orange paint.
        int body = ((int)(size * 0.74f) * size + (int)(size * 0.45f)) * 4;
        // At 16 px the sample is row 11, column 7, so byte (11 × 16 + 7) × 4 = 732. Ranges replace
        // an exact colour.
        Assert.True(rgba[body] > 200 && rgba[body + 1] is > 90 and < 160 && rgba[body + 2] < 60, $"({rgba[body]}, {rgba[body + 1]}, {rgba[body + 2]}) is not the car's orange at {size} px");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void APngDecodesToTheSamePixels(int size)
    {
        byte[] rgba = IconPainter.Paint(size);

        ImageResult decoded = ImageResult.FromMemory(IconFiles.Png(rgba, size), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((size, size), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
    }

    [Fact]
    public void TheWindowsIconListsEverySizeWithItsPngWhereItsEntrySays()
    {
        byte[] ico = IconFiles.Ico();

        // Type 1 marks an icon; the count of images follows in the next two bytes.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(IconFiles.DesktopSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // The header takes 6 bytes and each entry 16, so the first image must start here. From
        // then on end is where the previous image stopped, which rules out gaps and overlaps.
        int end = 6 + 16 * IconFiles.DesktopSizes.Length;
        for (int i = 0; i < IconFiles.DesktopSizes.Length; i++)
        {
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            int size = IconFiles.DesktopSizes[i];
            // The width is a single byte, so 256 does not fit and is written as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            ImageResult image = ImageResult.FromMemory(ico.AsSpan(offset, length).ToArray(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (image.Width, image.Height));
            end = offset + length;
        }
        // Nothing may follow the last image.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void TheMacIconChainsItsEntriesToTheLengthInItsHeaderEachAPngOfTheSizeItsTypeStandsFor()
    {
        // The order matters too, as the keys are compared with the types in file order at the end;
        // a type not listed fails at the lookup.
        var sizes = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 };
        byte[] icns = IconFiles.Icns();

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            // Big-endian, and counting the entry's own 8-byte header: a length of 100 means 92
            // bytes of PNG, with the next entry 100 bytes on.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            ImageResult image = ImageResult.FromMemory(icns.AsSpan(at + 8, length - 8).ToArray(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((sizes[type], sizes[type]), (image.Width, image.Height));
            seen.Add(type);
            at += length;
        }
        Assert.Equal(sizes.Keys, seen);
    }
}
