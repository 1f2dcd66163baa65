using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>A level button's scene change: the named scene replaces the current one at once.</summary>
public sealed class LevelLoader : ScriptComponent
{
    public void LoadLevel(string levelName) => LoadScene(levelName);
}
