using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Lights the button of the graphics level in effect ("Baixo", "Médio", "Alto"), whichever menu chose it.</summary>
public sealed class QualityChoice : ScriptComponent
{
    public static readonly Color ActiveColor = new(0.9f, 0.55f, 0.08f, 0.95f);

    /// <summary>One button a level, in the order of the project's levels.</summary>
    public UiButton[] Buttons = Array.Empty<UiButton>();

    public Color IdleColor = new(0.1f, 0.12f, 0.17f, 0.9f);

    private int _shown = -1;

    public override bool RunsWhilePaused => true;

    protected override void Update()
    {
        if (Graphics.QualityIndex == _shown) return;
        _shown = Graphics.QualityIndex;
        for (int i = 0; i < Buttons.Length; i++) Buttons[i].Color = i == _shown ? ActiveColor : IdleColor;
    }
}
