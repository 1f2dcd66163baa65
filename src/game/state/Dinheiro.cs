using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>The money label: shows and stores the money every frame; "e" and "t" add or take a million.</summary>
public sealed class Dinheiro : ScriptComponent
{
    public const float Reward = 35000f;
    public const float KeyAmount = 1000000f;

    public UiText? MoneyUI;

    /// <summary>Bound to a bonus button: adds the fixed reward.</summary>
    public void DINHEIROPOW() => DataGame.Result += Reward;

    protected override void Update()
    {
        MoneyUI!.Text = string.Format(CultureInfo.CurrentCulture, "{0:C0}", DataGame.Result);
        Prefs.SetFloat("Dinheiro", DataGame.Result);
        if (Input.GetKeyDown("e")) DataGame.Result += KeyAmount;
        if (Input.GetKeyDown("t")) DataGame.Result += -KeyAmount;
    }
}
