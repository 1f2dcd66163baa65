using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A countdown on a slider: when the slider reaches 0 it hides <see cref="ObjetoDesativar"/>,
/// stops itself and rewinds to 15 s; <see cref="Click"/> starts it again.
/// </summary>
public sealed class TimerAnuncio : ScriptComponent
{
    /// <summary>Where a finished countdown starts again, whatever the slider's maximum.</summary>
    public const float RestartSeconds = 15f;

    public UiSlider? SliderValue;
    public float Tempo = 15f;
    public float MaxValueSlider = 15f;
    public SceneObject? ObjetoDesativar;

    /// <summary>Bound to a button: runs the countdown again from <see cref="Tempo"/>; no effect while it runs.</summary>
    public void Click() => GetComponent<TimerAnuncio>()!.Enabled = true;

    protected override void Start() => SliderValue!.MaxValue = MaxValueSlider;

    protected override void Update()
    {
        Tempo -= Time.DeltaTime;
        SliderValue!.Value = Tempo;
        if (SliderValue.Value != 0f) return;
        ObjetoDesativar!.SetActive(false);
        GetComponent<TimerAnuncio>()!.Enabled = false;
        Tempo = RestartSeconds;
    }
}
