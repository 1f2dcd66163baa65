using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The pages that stand over a scene: the pause menu, the settings, the controls and the statistics. In a scene
/// with a vehicle Esc (or the pad's Start) opens the pause menu and stops the game while any
/// page is open; F1 opens the controls. Esc goes back a page, and from the last one back to the
/// game; the pad's Start closes them all. The scene's own interface is hidden while a page shows.
/// </summary>
public sealed class OptionsMenu : ScriptComponent
{
    public const string PauseKey = "escape";
    public const string ControlsKey = "f1";

    /// <summary>Esc and Start pause this scene; false in the main menu, which only opens its pages from buttons.</summary>
    public bool Pausable;

    /// <summary>The dimmed layer over the scene that carries the pages.</summary>
    public SceneObject? Backdrop;

    public SceneObject? PausePage;
    public SceneObject? SettingsPage;
    public SceneObject? ControlsPage;
    public SceneObject? StatsPage;

    /// <summary>The scene's own canvases, hidden while a page shows.</summary>
    public Canvas[] SceneCanvases = Array.Empty<Canvas>();

    private readonly List<SceneObject> _open = new();
    private bool _keyboardWasFree;

    public override bool RunsWhilePaused => true;

    public bool IsOpen => _open.Count > 0;

    /// <summary>The page on top, or null.</summary>
    public SceneObject? Current => IsOpen ? _open[^1] : null;

    protected override void Awake() => Show();

    protected override void Update()
    {
        // The key that closed a dialog or an ad this frame belongs to it, not to the pause.
        bool free = Input.KeyboardFree;
        bool wasFree = _keyboardWasFree;
        _keyboardWasFree = free;
        if (!free || !wasFree) return;
        if (Input.GetKeyDown(PauseKey)) EscapePressed();
        else if (Pausable && Input.GetPadButtonDown(PadButton.Start)) StartPressed();
        else if (Pausable && !IsOpen && Input.GetKeyDown(ControlsKey)) OpenControls();
    }

    public void OpenPause() => Open(PausePage);

    public void OpenSettings() => Open(SettingsPage);

    public void OpenControls() => Open(ControlsPage);

    public void OpenStats() => Open(StatsPage);

    /// <summary>Back one page; from the last, back to the scene (and the game runs again).</summary>
    public void Back()
    {
        if (!IsOpen) return;
        _open.RemoveAt(_open.Count - 1);
        Show();
    }

    /// <summary>Every page closed: the game goes on.</summary>
    public void CloseAll()
    {
        _open.Clear();
        Show();
    }

    private void EscapePressed()
    {
        if (IsOpen) Back();
        else if (Pausable) OpenPause();
    }

    private void StartPressed()
    {
        if (IsOpen) CloseAll();
        else OpenPause();
    }

    private void Open(SceneObject? page)
    {
        if (page == null || Current == page) return;
        _open.Add(page);
        Show();
    }

    private void Show()
    {
        Backdrop?.SetActive(IsOpen);
        PausePage?.SetActive(PausePage == Current);
        SettingsPage?.SetActive(SettingsPage == Current);
        ControlsPage?.SetActive(ControlsPage == Current);
        StatsPage?.SetActive(StatsPage == Current);
        foreach (Canvas canvas in SceneCanvases) canvas.Enabled = !IsOpen;
        Input.HoldKeyboard(IsOpen);
        if (!Pausable) return;
        if (IsOpen) World.Pause();
        else World.Resume();
    }
}
