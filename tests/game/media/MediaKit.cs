using System.Runtime.InteropServices;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Media;

/// <summary>Test data and helpers of the media scripts' tests.</summary>
internal static class MediaKit
{
    /// <summary>4 × 4 pixels of RGB (200, 30, 40).</summary>
    public static readonly byte[] RedPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAIAAAAmkwkpAAAAEElEQVR42mM4IacBRwzEcQDBAxDhXItBgQAAAABJRU5ErkJggg==");

    /// <summary>4097 × 1 pixels: one more than a texture may have on a side.</summary>
    public static readonly byte[] TooWidePng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAEAEAAAABCAIAAAA+gZcVAAAAJElEQVR42u3BMQ0AAAACIF/7FzaHG5ACAAAAAAAAAAAAAAAPBngysCtXqG26AAAAAElFTkSuQmCC");

    /// <summary>16 × 16 pixels of RGB (30, 160, 220).</summary>
    public static readonly byte[] BlueJpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAQABADASIAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwAooor+0D/Oc//Z");

    /// <summary>The platform tests' MP3 fixture: half a second of two sine tones in stereo.</summary>
    public static byte[] ToneMp3()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "tests", "platform", "media", "fixtures", "tone.mp3");
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new InvalidOperationException("The MP3 fixture is not in this checkout.");
    }

    public static string NewFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "citydrive-media-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Runs frames, giving worker threads a moment between them, until the condition holds; fails after the bound.</summary>
    public static void FramesUntil(TestWorld t, Func<bool> condition, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Thread.Sleep(5);
            t.Frame();
        }
        Assert.True(condition(), "the awaited state never came");
    }

    public static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, 0x1B6));

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
