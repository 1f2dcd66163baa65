namespace CityDrive.Desktop.Tests;

/// <summary>Clicks from outside the game, through the X server, as a player's mouse or touchpad gives them.</summary>
public sealed class WindowClickTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-clicks-" + Guid.NewGuid().ToString("N"));

    public WindowClickTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // xdotool's click puts the release 12 ms after the press: both fall between two frames.
    [InlineData("click 1")]
    [InlineData("mousedown 1 sleep 0.1 mouseup 1")]
    public void APressAndReleaseOnJogarStartsTheGameHoweverShortTheClick(string click)
    {
        string log = Path.Combine(_folder, "run.log");
        // The game ends itself after its frames; the wait for the menu ends with it at the latest.
        string script = $"""
            "$GAME_HOST" "$GAME_DLL" --frames 480 --verbose --data-dir "{_folder}" > "{log}" 2>&1 &
            game=$!
            until grep -q 'Scene "Menu" loaded' "{log}" || ! kill -0 $game 2>/dev/null; do sleep 0.1; done
            sleep 0.5
            xdotool mousemove 220 170 {click}
            wait $game
            """;

        RunResult run = DesktopApp.RunScriptUnderXvfb(script);
        string output = File.ReadAllText(log);

        Assert.True(run.ExitCode == 0, run + "\n" + output);
        Assert.Contains("Scene \"Menu\" loaded", output);
        Assert.Contains("Scene \"Carregando\" loaded", output);
    }
}
