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

    /// <summary>
    /// A see-through mark laid on other surfaces (the soft shadow under a car): drawn after
    /// everything opaque, every copy in one go and in no order, without hiding what is behind
    /// it. Its see-through amount comes from its vertex colours' alpha.
    /// </summary>
    public bool Decal { get; set; }

    public Material Clone() => new(Name, Color) { MainTexture = MainTexture, Emission = Emission, Decal = Decal };

    public override string ToString() => Name;
}
