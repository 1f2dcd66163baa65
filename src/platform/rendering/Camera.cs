namespace CityDrive.Platform;

/// <summary>The view the scene is drawn from; the first enabled, live camera is used.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.53f, 0.72f, 0.9f);
}

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
}
