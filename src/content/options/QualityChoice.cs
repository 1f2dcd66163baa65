using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Lights the button of the graphics level in effect ("Baixo", "Médio", "Alto"), whichever menu chose it.</summary>
public sealed class QualityChoice : ScriptComponent
{
    /// <summary>One button a level, in the order of the project's levels.</summary>
    public UiButton[] Buttons = Array.Empty<UiButton>();

    private int _shown = -1;

    public override bool RunsWhilePaused => true;

    protected override void Update()
    {
        if (Graphics.QualityIndex == _shown) return;
        _shown = Graphics.QualityIndex;
        for (int i = 0; i < Buttons.Length; i++) Buttons[i].Color = UiStyle.Toggle(i == _shown);
    }
}
