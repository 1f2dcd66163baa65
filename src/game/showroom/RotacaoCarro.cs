using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>A turntable: turns its object about its own vertical (y) axis, 10 × <see cref="velocidade"/> degrees a second.</summary>
public sealed class RotacaoCarro : ScriptComponent
{
    public float velocidade = 20f;

    protected override void Update() => Transform.Rotate(0f, Time.DeltaTime * 10f * velocidade, 0f);
}
