using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>Saves what has been drawn so far this frame as a PNG; call it before EndDrawing.</summary>
internal static class Screenshot
{
    public static void Save(string path, Log log)
    {
        Image image = Read();
        Export(image, path, log);
        Raylib.UnloadImage(image);
    }

    /// <summary>What has been drawn so far this frame.</summary>
    public static Image Read()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    public static void Export(Image image, string path, Log log)
    {
        string fullPath = Path.GetFullPath(path);
        // raylib's own screenshot call drops the folder part of the path, so the picture is read back here.
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        if (Raylib.ExportImage(image, fullPath)) log.Info($"Screenshot saved to {fullPath}");
        else log.Error($"Could not save the screenshot to {fullPath}");
    }
}
