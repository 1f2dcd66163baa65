using System.Collections;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A skin from the web: the player types a picture's address into <see cref="inputText"/> and
/// presses the button bound to <see cref="skin"/>; the picture becomes the main texture of the
/// material of the renderer on this object.
/// </summary>
public sealed class URL_texture : ScriptComponent
{
    public string url = "";
    public UiInputField? inputText;

    private Action<WebTextureRequest>? downloadEnded;

    /// <summary>Raised when a download has ended, well or not, so the interface can tell the player what became of it.</summary>
    // Written out: a field-like event's accessors are lock-free updates, and the scripts run on one thread.
    public event Action<WebTextureRequest>? DownloadEnded
    {
        add => downloadEnded += value;
        remove => downloadEnded -= value;
    }

    public void skin()
    {
        url = inputText!.Text;
        StartRoutine(CarregarTextura());
    }

    public IEnumerator CarregarTextura()
    {
        if (InternetReachability == NetworkReachability.NotReachable) yield break;
        if (string.IsNullOrEmpty(url))
        {
            Log.Info("No url");
            yield return null;
            yield break;
        }

        using WebTextureRequest www = WebTextureRequest.Get(World, url).Send();
        yield return www;
        downloadEnded?.Invoke(www);

        // A failed download or data that is not a picture keeps the skin the object wears.
        if (www.Result != RequestResult.Success)
        {
            Log.Error("Erro ao baixar a textura de " + url + ": " + www.Error);
            yield break;
        }
        GetComponent<MeshRenderer>()!.Material.MainTexture = www.Texture;
    }
}
