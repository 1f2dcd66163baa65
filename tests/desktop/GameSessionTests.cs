/*
 * Opens a session inside the test process, once headless and once with a fixed time step, and
 * checks the language of its game-time ads.
 */
using CityDrive.Content;

namespace CityDrive.Desktop.Tests;

public sealed class GameSessionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-session-" + Guid.NewGuid().ToString("N"));

    public GameSessionTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--headless")]
    [InlineData("--fixed-dt", "0.0166667")]
    public void AdsOnGameTimeSpeakTheGamesLanguage(params string[] args)
    {
        using GameSession session = GameSession.Open(Options.Parse(args), _folder);

        // Same asks for the very object, so an equal copy of the texts would fail.
        Assert.Same(AdCopy.Portuguese, session.AdsOnGameTime!.Texts);
    }
}
