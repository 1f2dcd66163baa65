using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The muffler switch: its button flips between <see cref="Volume1"/> (the start) and
/// <see cref="Volume2"/>, and the volume is written every frame, so any other volume lasts a frame.
/// </summary>
public sealed class Abafador : ScriptComponent
{
    public AudioSource? Audio;
    public UiButton? Botao;
    private bool io;
    public float Volume1 = 0.1f;
    public float Volume2 = 1f;

    /// <summary>Without a button there is nothing to listen to.</summary>
    protected override void Start() => Botao?.SceneObject.GetComponent<UiButton>()?.OnClick.AddListener(Abafa);

    protected override void Update() => Audio!.Volume = io ? Volume2 : Volume1;

    private void Abafa() => io = !io;
}
