using System.Globalization;

namespace CityDrive.Game;

/// <summary>
/// A float's default text in the current culture, formatted again only when the value or the
/// culture changes, so a label or log line written every frame makes no garbage.
/// </summary>
internal sealed class FloatText
{
    private float _value;
    private CultureInfo? _culture;
    private string _text = "";

    public string Of(float value)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _culture) || !value.Equals(_value))
        {
            _text = value.ToString(culture);
            _value = value;
            _culture = culture;
        }
        return _text;
    }
}
