using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The pool of headlight on the road ahead. It rides on the lit headlights: while they are shown
/// the pool is shown at the highest quality level only, and it goes out with them. The pool hangs
/// from the vehicle itself, not from its body, so it stays on the road however the body moves.
/// </summary>
public sealed class FachoFarois : ScriptComponent
{
    public const string QualityLevel = "Alto";

    public SceneObject? Facho;

    protected override void Update() => Facho?.SetActive(Graphics.Quality.Name == QualityLevel);

    protected override void OnDisable() => Facho?.SetActive(false);
}
