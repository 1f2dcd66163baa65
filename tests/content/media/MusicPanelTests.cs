/*
 * Plays an MP3 through the real music panel: the constructor puts a tone in a temporary home
 * folder and builds the panel, then the test picks the file in the dialog and folds the panel
 * during both loading and playback. Folding deactivates the panel object, so the test shows that
 * neither the load nor the music depends on it staying active.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Media;

/// <summary>The music panel as the player folds and unfolds it while a file loads and music plays.</summary>
public sealed class MusicPanelTests : IDisposable
{
    private readonly TestWorld _t = new(withStore: false);
    /// <summary>
    /// The GUID keeps runs side by side from sharing, or deleting, one another's folder.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "citydrive-music-" + Guid.NewGuid().ToString("N"));
    private SceneObject _panel = null!;

    public MusicPanelTests()
    {
        Directory.CreateDirectory(_home);
        File.WriteAllBytes(Path.Combine(_home, "um.mp3"), ToneMp3());
        _t.World.Services.FilePicker.HomeFolder = _home;
        _t.World.Services.FilePicker.MusicFolder = "";
        // Kept under the home folder so that Dispose removes the cache with it.
        _t.World.Services.TemporaryCachePath = Path.Combine(_home, "cache");
        _t.Load("Jogo", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            _panel = MediaPanels.BuildMusicPanel(w, canvas, new Vector2(16, 136));
        });
    }

    public void Dispose()
    {
        _t.Dispose();
        // Comes after the world is disposed, since the world works with files in this folder.
        Directory.Delete(_home, recursive: true);
    }

    [Fact]
    public void AConfirmedFileLoadsAndItsMusicPlaysOnWhileThePanelIsFolded()
    {
        AudioPlayer player = _t.World.FindObjectOfType<AudioPlayer>()!;
        player.OnLoadButtonClicked();
        _t.Frame();
        FilePickerDialog dialog = _t.World.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<FilePickerDialog>()).First(d => d != null)!;
        FramesUntil(() => !dialog.IsReading, "the dialog to read its folder");
        dialog.ClickEntry(dialog.Entries.ToList().FindIndex(e => e.Name == "um.mp3"));

        dialog.Confirm();
        // Folded straight after confirming, before a frame has run, so the load has to finish with
        // the panel inactive.
        _panel.SetActive(false);
        // An error ends the wait too, so the next assertion reports it instead of a timeout.
        FramesUntil(() => _t.Lines.Contains("Audio clip carregado com sucesso!") || _t.Errors.Count > 0, "the load to end");

        Assert.Empty(_t.Errors);
        _panel.SetActive(true);
        UiButton play = Child("Tocar").GetComponent<UiButton>()!;
        Assert.True(play.Interactable);
        play.Click();
        _panel.SetActive(false);
        _t.Frames(10);
        AudioSource music = player.audioSource!;
        Assert.True(music.IsPlaying);
        _panel.SetActive(true);
        _t.Frame();
        Assert.Equal("Reproduzindo", Child("Status").GetComponent<UiText>()!.Text);
    }

    private SceneObject Child(string name) => _panel.Transform.FindChild(name)!.SceneObject;

    private void FramesUntil(Func<bool> condition, string what, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            // Reading and loading take real time, not just frames; 1500 rounds of 5 ms allow at
            // least 7.5 seconds.
            Thread.Sleep(5);
            _t.Frame();
        }
        Assert.True(condition(), $"waited {maxFrames} frames for {what}");
    }

    private static byte[] ToneMp3()
    {
        // Climbs from the build output folder towards the root until a parent contains the
        // fixture, so the test does not depend on the working directory.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "tests", "platform", "media", "fixtures", "tone.mp3");
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new InvalidOperationException("The MP3 fixture is not in this checkout.");
    }
}
