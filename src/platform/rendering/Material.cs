namespace CityDrive.Platform;

/// <summary>How a surface looks: a colour, an optional main texture and an emission colour.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }

    /// <summary>Light the surface gives off by itself (lamps); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    public Material Clone() => new(Name, Color) { MainTexture = MainTexture, Emission = Emission };

    public override string ToString() => Name;
}
