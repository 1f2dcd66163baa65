using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>Shows one child of its object, picked at random, before the first frame; the other children stay as the scene left them.</summary>
public sealed class SpawnExtra : ScriptComponent
{
    protected override void Start()
    {
        int k = Random.Range(0, Transform.ChildCount);
        Transform.GetChild(k).SceneObject.SetActive(true);
    }
}
