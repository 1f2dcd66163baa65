using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Media;

/// <summary>Test data for the media tests: the MP3 fixture, pictures made on the spot, special files.</summary>
internal static class MediaFixtures
{
    /// <summary>A 16 × 16 JPEG of one colour, RGB (30, 160, 220), made for these tests.</summary>
    public static readonly byte[] BlueJpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAQABADASIAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwAooor+0D/Oc//Z");

    /// <summary>Half a second of two sine tones, 440 Hz left and 660 Hz right, MPEG-1 layer III at 44.1 kHz, made for these tests.</summary>
    public static byte[] ToneMp3 => Fixture("tone.mp3");

    /// <summary>A 40 × 30 baseline JPEG of a colour gradient, 4:2:0, made for these tests.</summary>
    public static byte[] GradientJpeg => Fixture("gradient.jpg");

    /// <summary>A PNG of one colour, written here: signature, IHDR, one zlib IDAT, IEND.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b) => Png(width, height, (_, _) => (r, g, b));

    /// <summary>A truecolour PNG whose pixel (x, y) has the colour the function gives.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            byte[] row = new byte[1 + width * 3];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++) (row[1 + x * 3], row[2 + x * 3], row[3 + x * 3]) = colour(x, y);
                z.Write(row);
            }
        }
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // truecolour
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>A 24-bit BMP, rows from the bottom as most writers store them, pixel (x, y) coloured by the function.</summary>
    public static byte[] Bmp(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        int rowBytes = (width * 3 + 3) / 4 * 4;
        byte[] bmp = new byte[54 + rowBytes * height];
        "BM"u8.CopyTo(bmp);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(2), bmp.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(28), 24);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = 54 + (height - 1 - y) * rowBytes + x * 3;
                (bmp[i + 2], bmp[i + 1], bmp[i]) = colour(x, y);
            }
        }
        return bmp;
    }

    /// <summary>A fresh folder under the system's temporary folder; the test deletes it.</summary>
    public static string NewFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "citydrive-media-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Runs frames, giving worker threads a moment between them, until the operation is done or the frames run out.</summary>
    public static int FramesUntilDone(TestWorld t, IAsyncOperation operation, int maxFrames = 1500)
    {
        int frames = 0;
        while (!operation.IsDone && frames < maxFrames)
        {
            Thread.Sleep(5);
            t.Frame();
            frames++;
        }
        Assert.True(operation.IsDone, "the request never finished");
        return frames;
    }

    public static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, 0x1B6));

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(RepositoryRoot(), "tests", "platform", "media", "fixtures", name));

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "CityDrive.sln"))) return d.FullName;
        }
        throw new InvalidOperationException("The tests run from outside the repository.");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
