using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>A link button: hands the address, as the scene gives it, to the device's web handler.</summary>
public sealed class OpenBrowser : ScriptComponent
{
    public void OpenHTML(string url) => UrlOpener.Open(url);
}
