using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Keeps a district's traffic objects (its spawn points, mostly) live only while the player is
/// inside this object's trigger volume: shown when the player's collider enters, hidden when it
/// leaves. Other bodies are ignored.
/// </summary>
public sealed class AIOtimization : ScriptComponent
{
    public SceneObject[] objects = Array.Empty<SceneObject>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        foreach (SceneObject obj in objects) obj.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        foreach (SceneObject obj in objects) obj.SetActive(false);
    }
}
