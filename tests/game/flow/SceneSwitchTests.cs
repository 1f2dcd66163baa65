/*
 * Checks the menu scripts that leave the current scene: Menu and LevelLoader, which switch scenes
 * by name, and OpenBrowser, which hands a link to the UrlOpener service. The constructor registers
 * the scene to go to. LoadMenu loads the scene to leave and returns the chosen script's method as
 * a delegate, so both switchers run through the same tests. A scene change is checked after a
 * frame, a link right after the call.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Flow;

public sealed class SceneSwitchTests : IDisposable
{
    private readonly TestWorld _world = new();

    public SceneSwitchTests()
    {
        _world.World.Scenes.Register("Cidade", world =>
        {
            world.CreateObject("Rua");
            return new[] { 1f };
        });
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the rows name the script by this enum and LoadMenu
    /// turns it into a method.
    /// </summary>
    public enum Switcher
    {
        Menu,
        LevelLoader,
    }

    [Theory]
    [InlineData(Switcher.Menu)]
    [InlineData(Switcher.LevelLoader)]
    public void ASceneButtonReplacesTheCurrentSceneWithTheNamedOne(Switcher switcher)
    {
        Action<string> change = LoadMenu(switcher);

        change("Cidade");
        _world.Frame();

        Assert.Equal("Cidade", _world.World.Scenes.CurrentScene);
        Assert.NotNull(_world.World.Find("Rua"));
        Assert.Null(_world.World.Find("Botao"));
    }

    [Theory]
    [InlineData(Switcher.Menu, "Nenhuma")]
    [InlineData(Switcher.LevelLoader, "cidade")]
    [InlineData(Switcher.Menu, " Cidade")]
    public void ANameNoSceneBearsLeavesTheCurrentSceneInPlace(Switcher switcher, string name)
    {
        // Names must match exactly: a different case or a leading blank is as unknown as a name
        // that was never registered, and each gives a single error.
        Action<string> change = LoadMenu(switcher);

        change(name);
        _world.Frame();

        Assert.Equal("Menu", _world.World.Scenes.CurrentScene);
        Assert.NotNull(_world.World.Find("Botao"));
        Assert.Single(_world.Errors);
    }

    [Theory]
    [InlineData("https://example.com/jogo")]
    [InlineData("  https://example.com/a b?x=1&y=çã  ")]
    [InlineData("mailto:contato@example.com")]
    [InlineData("")]
    public void ALinkButtonHandsTheAddressUnchangedToTheOpener(string url)
    {
        var opener = new RecordingOpener();
        _world.World.Services.UrlOpener = opener;
        OpenBrowser link = null!;
        _world.Load("Menu", world => link = world.CreateObject("Link").AddComponent<OpenBrowser>());

        // Blanks at the ends, accents and even an empty address must arrive as they are: the
        // script neither trims, encodes nor filters them.
        link.OpenHTML(url);

        Assert.Equal(new[] { url }, opener.Opened);
        Assert.Empty(_world.Errors);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ALinkThatCannotBeOpenedShowsItsNoticeAndOneThatOpensDoesNot(bool opens, bool noticeShown)
    {
        _world.World.Services.UrlOpener = new RecordingOpener { Opens = opens };
        OpenBrowser link = null!;
        SceneObject notice = null!;
        _world.Load("Menu", world =>
        {
            notice = world.CreateObject("Aviso");
            // Hidden from the start, so that finding it shown can only come from the failed
            // opening.
            notice.SetActive(false);
            link = world.CreateObject("Link").AddComponent<OpenBrowser>(b => b.AvisoFalha = notice);
        });

        link.OpenHTML("https://example.com/citydrive");

        Assert.Equal(noticeShown, notice.ActiveSelf);
    }

    private Action<string> LoadMenu(Switcher switcher)
    {
        // Assigned while the scene is being built, which Load has done by the time it returns; the
        // callers use the delegate at once.
        Action<string> change = null!;
        _world.Load("Menu", world =>
        {
            SceneObject button = world.CreateObject("Botao");
            change = switcher == Switcher.Menu
                ? button.AddComponent<Menu>().ChangeScene
                : button.AddComponent<LevelLoader>().LoadLevel;
        });
        return change;
    }

    /// <summary>
    /// Opens nothing: it keeps each address in order and answers with Opens, so a test can play a
    /// system that refuses the link.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Opens { get; init; } = true;

        public bool Open(string url)
        {
            Opened.Add(url);
            return Opens;
        }
    }
}
