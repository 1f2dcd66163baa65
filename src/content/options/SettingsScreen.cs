using CityDrive.Game;
using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The settings page: its sliders and buttons change the player's options as they are used, the
/// labels show what is chosen, the graphics level takes effect at once (the traffic and the
/// city's size when the city next opens: the city in play is not rebuilt under the player), and
/// leaving the page writes the options to their file.
/// </summary>
public sealed class SettingsScreen : ScriptComponent
{
    public UiSlider? Master;
    public UiSlider? Music;
    public UiSlider? Effects;
    public UiSlider? Traffic;
    public UiSlider? Camera;
    public UiText? MasterValue;
    public UiText? MusicValue;
    public UiText? EffectsValue;
    public UiText? TrafficValue;
    public UiText? CameraValue;
    public UiButton? Fullscreen;
    public UiButton? WindowSize;
    public UiButton? VSync;
    public UiButton? FrameCap;
    public UiButton? Fines;

    /// <summary>The first drive's hints: on brings every one back, off is done with them all.</summary>
    public UiButton? Hints;
    public UiButton[] QualityButtons = Array.Empty<UiButton>();

    /// <summary>One button a size of <see cref="PlayerChoices.CitySizes"/>, in that order.</summary>
    public UiButton[] CitySizeButtons = Array.Empty<UiButton>();

    /// <summary>Says when the traffic and the city's size change, or that the environment fixes the size for this run.</summary>
    public UiText? NextOpening;

    public const string NextOpeningNote = "O trânsito e o tamanho da cidade mudam na próxima vez que a cidade abrir.";

    private int _shownVersion = -1;

    public override bool RunsWhilePaused => true;

    private PlayerOptions Options => World.Services.Options;

    protected override void Awake()
    {
        Master!.OnValueChanged.AddListener(v => Options.MasterVolume = v);
        Music!.OnValueChanged.AddListener(v => Options.MusicVolume = v);
        Effects!.OnValueChanged.AddListener(v => Options.EffectsVolume = v);
        Traffic!.OnValueChanged.AddListener(v => Options.TrafficDensity = v);
        Camera!.OnValueChanged.AddListener(v => Options.CameraSensitivity = v);
        Fullscreen!.OnClick.AddListener(() => Options.Fullscreen = !Options.Fullscreen);
        WindowSize!.OnClick.AddListener(() => Options.WindowSize = PlayerOptions.Next(PlayerOptions.WindowSizes, Options.WindowSize));
        VSync!.OnClick.AddListener(() => Options.VSync = !Options.VSync);
        FrameCap!.OnClick.AddListener(() => Options.FrameCap = PlayerOptions.Next(PlayerOptions.FrameCaps, Options.FrameCap));
        Fines?.OnClick.AddListener(() => Options.Fines = !Options.Fines);
        Hints?.OnClick.AddListener(() => Options.Hints = HintsOn ? PlayerChoices.AllHints : 0);
        for (int i = 0; i < CitySizeButtons.Length; i++)
        {
            int blocks = PlayerChoices.CitySizes[i];
            CitySizeButtons[i].OnClick.AddListener(() => Options.CitySize = blocks);
        }
        for (int i = 0; i < QualityButtons.Length; i++)
        {
            int level = i;
            QualityButtons[i].OnClick.AddListener(() =>
            {
                Graphics.SetQualityLevel(level);
                RememberQuality(World);
            });
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Options.Save();

    protected override void Update()
    {
        if (Options.Version != _shownVersion) Refresh();
    }

    /// <summary>Keeps the graphics level just chosen in any of the game's menus for the next start.</summary>
    public static void RememberQuality(World world)
    {
        world.Services.Options.Quality = world.Graphics.QualityIndex;
        world.Services.Options.Save();
    }

    private void Refresh()
    {
        _shownVersion = Options.Version;
        Show(Master!, MasterValue!, Options.MasterVolume);
        Show(Music!, MusicValue!, Options.MusicVolume);
        Show(Effects!, EffectsValue!, Options.EffectsVolume);
        Show(Traffic!, TrafficValue!, Options.TrafficDensity);
        Show(Camera!, CameraValue!, Options.CameraSensitivity);
        Fullscreen!.Label = OnOff(Options.Fullscreen);
        (int width, int height) = Options.WindowSize;
        WindowSize!.Label = $"{width} × {height}";
        VSync!.Label = OnOff(Options.VSync);
        FrameCap!.Label = Options.FrameCap == 0 ? "Sem limite" : $"{Options.FrameCap} por segundo";
        if (Fines != null) Fines.Label = OnOff(Options.Fines);
        if (Hints != null) Hints.Label = HintsOn ? "Ligadas" : "Desligadas";
        ShowCitySize();
    }

    /// <summary>
    /// Lights the size the city will have when it next opens: the player's choice, or before any
    /// the settings' size; with the size fixed by the environment, the note says so instead.
    /// </summary>
    private void ShowCitySize()
    {
        int next = CidadeScene.CitySize(World);
        for (int i = 0; i < CitySizeButtons.Length; i++) CitySizeButtons[i].Color = UiStyle.Toggle(PlayerChoices.CitySizes[i] == next);
        if (NextOpening == null) return;
        NextOpening.Text = CidadeScene.CitySizeFromEnvironment(World)
            ? $"Tamanho fixado em {CitySizeLabel(next)} por {Settings.EnvironmentVariable(CidadeScene.CitySizeSetting)}; o trânsito muda ao abrir a cidade."
            : NextOpeningNote;
    }

    /// <summary>"6 × 6": blocks a side, as the page shows a size.</summary>
    public static string CitySizeLabel(int blocks) => $"{blocks} × {blocks}";

    private static void Show(UiSlider slider, UiText value, float share)
    {
        slider.Value = share;
        value.Text = Math.Round(share * 100f).ToString(CultureInfo.CurrentCulture) + "%";
    }

    private static string OnOff(bool on) => on ? "Ligada" : "Desligada";

    /// <summary>Some hint is still to come (an undecided player counts as off: the city decides).</summary>
    private bool HintsOn => Options.Hints is >= 0 and not PlayerChoices.AllHints;
}
