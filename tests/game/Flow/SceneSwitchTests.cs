/*
 * Checks that scene buttons change the current scene and that link buttons hand on their address.
 * The constructor registers the scene "Cidade" in a world that is new for each test case. LoadMenu
 * then loads "Menu" with a single button and returns that button's change method, which a test
 * calls and follows with one frame before it looks at the world.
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

    public enum Switcher
    {
        Menu,
        LevelLoader,
    }

    [Theory]
    [InlineData(Switcher.Menu)]
    [InlineData(Switcher.LevelLoader)]
    public void A_scene_button_replaces_the_current_scene_with_the_named_one(Switcher switcher)
    {
        Action<string> change = LoadMenu(switcher);

        change("Cidade");
        _world.Frame();

        Assert.Equal("Cidade", _world.World.Scenes.CurrentScene);
        // Only the Cidade builder makes "Rua" and only LoadMenu makes "Botao", so together they
        // show that the old objects went and the new ones came.
        Assert.NotNull(_world.World.Find("Rua"));
        Assert.Null(_world.World.Find("Botao"));
    }

    /// <summary>
    /// Names must match exactly: a lower-case "cidade" or a leading space finds no scene and logs
    /// one error.
    /// </summary>
    [Theory]
    [InlineData(Switcher.Menu, "Nenhuma")]
    [InlineData(Switcher.LevelLoader, "cidade")]
    [InlineData(Switcher.Menu, " Cidade")]
    public void A_name_no_scene_bears_leaves_the_current_scene_in_place(Switcher switcher, string name)
    {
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
    public void A_link_button_hands_the_address_unchanged_to_the_opener(string url)
    {
        // Recording the string shows that outer spaces and an empty address pass through as they
        // are, without starting a browser.
        var opener = new RecordingOpener();
        _world.World.UrlOpener = opener;
        OpenBrowser link = null!;
        _world.Load("Menu", world => link = world.CreateObject("Link").AddComponent<OpenBrowser>());

        link.OpenHTML(url);

        Assert.Equal(new[] { url }, opener.Opened);
        Assert.Empty(_world.Errors);
    }

    private Action<string> LoadMenu(Switcher switcher)
    {
        Action<string> change = null!;
        // The builder runs before Load returns, so change is set by the time it is handed back.
        _world.Load("Menu", world =>
        {
            SceneObject button = world.CreateObject("Botao");
            change = switcher == Switcher.Menu
                ? button.AddComponent<Menu>().ChangeScene
                : button.AddComponent<LevelLoader>().LoadLevel;
        });
        return change;
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public void Open(string url) => Opened.Add(url);
    }
}
