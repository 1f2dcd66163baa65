using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>Saves what has been drawn so far this frame as a PNG; call it before EndDrawing.</summary>
internal static class Screenshot
{
    public static void Save(string path, Log log)
    {
        string fullPath = Path.GetFullPath(path);
        // raylib's own screenshot call drops the folder part of the path, so the picture is read back here.
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, fullPath);
        Raylib.UnloadImage(image);
        if (saved) log.Info($"Screenshot saved to {fullPath}");
        else log.Error($"Could not save the screenshot to {fullPath}");
    }
}
