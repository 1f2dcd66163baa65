using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Front suspension straight from a slider: every frame the slider's value, unclamped and with no
/// base distance, becomes the suspension distance of the two front wheels.
/// </summary>
public sealed class TesteSuspUI : ScriptComponent
{
    private const float StartDistance = 0.3f;

    public UiSlider? sliderSusp;
    public float distance;
    public CollidersWheels colliders = new();
    public MeshWheels mesh = new();

    protected override void Start() => sliderSusp!.Value = StartDistance;

    protected override void Update()
    {
        colliders.FL!.SuspensionDistance = sliderSusp!.Value;
        colliders.FR!.SuspensionDistance = sliderSusp.Value;
    }
}
