using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>A spinner: turns its object about its own z axis, 10 × <see cref="velocidade"/> degrees a second.</summary>
public sealed class Rotacao : ScriptComponent
{
    public float velocidade = 20f;

    protected override void Update() => Transform.Rotate(0f, 0f, Time.DeltaTime * 10f * velocidade);
}
