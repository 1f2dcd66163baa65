using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The money label green while there is money, red while it is below zero (a fine or "t" can take it there).</summary>
public sealed class CorDoDinheiro : ScriptComponent
{
    public UiText? Texto;

    protected override void Update() => Texto!.Color = DataGame.Result < 0f ? MoneyHud.DebtColor : MoneyHud.MoneyColor;
}
