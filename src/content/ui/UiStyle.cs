using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>What a button is for, which decides how it looks everywhere in the game.</summary>
public enum ButtonRole
{
    /// <summary>The one thing the screen is there for: play, buy, deliver, watch the ad.</summary>
    Primary,

    /// <summary>Everything else a player may press: menus, panels, arrows, back.</summary>
    Secondary,

    /// <summary>A choice that is switched on (the chosen quality level, the shown banner).</summary>
    ToggleOn,

    /// <summary>A choice that could be switched on.</summary>
    ToggleOff,

    /// <summary>Stops or throws something away.</summary>
    Danger,
}

/// <summary>
/// The interface's one look: a colour for each button role, all with white bold labels, and one
/// scale of text sizes. Labels must fit their buttons with room at both ends (the play tests'
/// layout check measures them), which the sizes here leave for the game's texts.
/// </summary>
public static class UiStyle
{
    /// <summary>Hints, small print, the buttons of dense panels.</summary>
    public const float SmallText = 16f;

    /// <summary>Labels, lines of a page, panel buttons.</summary>
    public const float BodyText = 18f;

    /// <summary>Buttons.</summary>
    public const float ButtonText = 22f;

    /// <summary>Titles and the main action of a screen.</summary>
    public const float HeadingText = 26f;

    /// <summary>Page titles, the main message of a moment.</summary>
    public const float TitleText = 32f;

    /// <summary>The arrows that step through vehicles, a loading screen's name.</summary>
    public const float SymbolText = 44f;

    /// <summary>The game's name on the menu.</summary>
    public const float DisplayText = 84f;

    public const float ButtonCorner = 10f;

    public static readonly Color Primary = new(0.11f, 0.54f, 0.25f, 0.96f);
    public static readonly Color Secondary = new(0.1f, 0.12f, 0.17f, 0.9f);
    public static readonly Color ToggleOn = new(0.13f, 0.42f, 0.72f, 0.96f);
    public static readonly Color ToggleOff = Secondary;
    public static readonly Color Danger = new(0.7f, 0.15f, 0.11f, 0.96f);

    public static Color ColorOf(ButtonRole role) => role switch
    {
        ButtonRole.Primary => Primary,
        ButtonRole.ToggleOn => ToggleOn,
        ButtonRole.ToggleOff => ToggleOff,
        ButtonRole.Danger => Danger,
        _ => Secondary,
    };

    /// <summary>A toggle's colour for its state.</summary>
    public static Color Toggle(bool on) => on ? ToggleOn : ToggleOff;

    /// <summary>Gives <paramref name="button"/> the look of its role.</summary>
    public static UiButton Apply(UiButton button, ButtonRole role)
    {
        button.Color = ColorOf(role);
        button.TextColor = Color.White;
        button.CornerRadius = ButtonCorner;
        return button;
    }
}
