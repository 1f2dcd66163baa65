using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// The picture last put on the window, for a screenshot taken on a frame that kept it there (a
/// scene still getting ready draws nothing). Reading a picture back costs a few milliseconds, so
/// the window runner keeps one only when the run may end before the next complete frame.
/// </summary>
internal sealed class ShownPicture : IDisposable
{
    private Image? _kept;

    /// <summary>Keeps what has been drawn so far this frame, in place of the one kept before.</summary>
    public void Keep()
    {
        Release();
        _kept = Screenshot.Read();
    }

    public void Save(string path, Log log)
    {
        if (_kept is { } image) Screenshot.Export(image, path, log);
        else log.Error($"Could not save the screenshot to {Path.GetFullPath(path)}: no picture was kept from the frames before.");
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_kept is { } image) Raylib.UnloadImage(image);
        _kept = null;
    }
}
