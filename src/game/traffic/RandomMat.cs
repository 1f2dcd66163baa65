using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>Paints one material of its object's renderer a random colour before the first frame; other objects sharing the material keep theirs.</summary>
public sealed class RandomMat : ScriptComponent
{
    public int IndexPrincipal;

    protected override void Start()
    {
        float red = Random.Range(0f, 1f);
        float green = Random.Range(0f, 1f);
        float blue = Random.Range(0f, 1f);
        GetComponent<MeshRenderer>()!.Materials[IndexPrincipal].Color = new Color(red, green, blue, 1f);
    }
}
