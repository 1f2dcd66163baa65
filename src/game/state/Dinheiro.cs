using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The money label: shows and stores the money every frame; "e" and "t" add or take a million.
/// What it shows and stores is first kept within <see cref="DataGame.MaxMoney"/>, so it stays a whole amount.
/// </summary>
public sealed class Dinheiro : ScriptComponent
{
    public const float Reward = 35000f;
    public const float KeyAmount = 1000000f;

    public UiText? MoneyUI;

    // The label is rewritten every frame; formatting only when the amount or culture changes keeps the frame free of garbage.
    private float _shownAmount = float.NaN;
    private CultureInfo? _shownCulture;
    private string _shownText = "";

    /// <summary>Bound to a bonus button: adds the fixed reward.</summary>
    public void DINHEIROPOW() => DataGame.Result += Reward;

    protected override void Update()
    {
        DataGame.KeepMoneyInBounds();
        MoneyUI!.Text = FormatMoney(DataGame.Result);
        Prefs.SetFloat("Dinheiro", DataGame.Result);
        if (Input.GetKeyDown("e")) DataGame.Result += KeyAmount;
        if (Input.GetKeyDown("t")) DataGame.Result += -KeyAmount;
    }

    private string FormatMoney(float amount)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (!amount.Equals(_shownAmount) || !ReferenceEquals(culture, _shownCulture))
        {
            _shownText = string.Format(culture, "{0:C0}", amount);
            _shownAmount = amount;
            _shownCulture = culture;
        }
        return _shownText;
    }
}
