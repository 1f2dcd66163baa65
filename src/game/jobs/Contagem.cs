using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A countdown by fixed steps: every step takes 10 from <see cref="NumeroContador"/>; once it is
/// 1 or less the button is shown, the counter is held at 1 and the label reads it with one
/// decimal ("1,0" in pt-BR). From then on every step shows the button and writes the label again.
/// </summary>
public sealed class Contagem : ScriptComponent
{
    public float NumeroContador;
    public SceneObject? Botao;
    public UiText? TextoContador;

    // The label is rewritten every step once the count is over; formatting only when the value or
    // the culture changes keeps the steps free of garbage.
    private float _shownValue = float.NaN;
    private CultureInfo? _shownCulture;
    private string _shownText = "";

    protected override void FixedUpdate()
    {
        NumeroContador -= 10f;
        if (NumeroContador <= 1f)
        {
            Botao!.SetActive(true);
            NumeroContador = 1f;
            TextoContador!.Text = Format(NumeroContador);
        }
    }

    private string Format(float value)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (!value.Equals(_shownValue) || !ReferenceEquals(culture, _shownCulture))
        {
            _shownText = value.ToString("F1", culture);
            _shownValue = value;
            _shownCulture = culture;
        }
        return _shownText;
    }
}
