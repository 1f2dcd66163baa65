using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A link button: hands the address, as the scene gives it, to the device's web handler. When no
/// handler could be started it shows <see cref="AvisoFalha"/>, so the press is not lost without a word.
/// </summary>
public sealed class OpenBrowser : ScriptComponent
{
    /// <summary>Hidden until a link cannot be opened; whatever hides it again is the scene's.</summary>
    public SceneObject? AvisoFalha;

    public void OpenHTML(string url)
    {
        if (UrlOpener.Open(url)) return;
        // Shown afresh each time, so a message that hides itself after a while starts its time again.
        AvisoFalha?.SetActive(false);
        AvisoFalha?.SetActive(true);
    }
}
