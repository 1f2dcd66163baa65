using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Everything the game puts into a world: its scenes, its quality levels and the file picker's texts.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = LoadingScreen.OpeningScene;

    public static readonly IReadOnlyList<QualityLevel> QualityLevels = new[]
    {
        new QualityLevel("Baixo", ShadowMapSize: 1024, SoftShadows: false, AntiAliasing: false, DrawDistance: 180f),
        new QualityLevel("Médio", ShadowMapSize: 2048, SoftShadows: true, AntiAliasing: false, DrawDistance: 350f),
        new QualityLevel("Alto", ShadowMapSize: 2048, SoftShadows: true, AntiAliasing: true, DrawDistance: 700f),
    };

    /// <summary>The game's settings file, copied beside the executable at build time.</summary>
    public const string SettingsFileName = "citydrive.settings.json";

    /// <summary>What the game's environment variables begin with (CITYDRIVE_TRAFFICVEHICLES, CITYDRIVE_CITYSIZE…).</summary>
    public const string EnvironmentPrefix = "CITYDRIVE_";

    /// <summary>
    /// Starts the game in a world the way every host does: the settings file beside the program
    /// (overridden by the environment), then the content. The desktop and the tests both call this,
    /// so a test world starts exactly what ships.
    /// </summary>
    public static void Boot(World world)
    {
        world.Services.Settings.EnvironmentPrefix = EnvironmentPrefix;
        world.Services.Settings.LoadFile(Path.Combine(AppContext.BaseDirectory, SettingsFileName), world.Log);
        Install(world);
    }

    /// <summary>
    /// Reads the player's options from <paramref name="path"/> (the data folder's options file)
    /// and puts into effect what the world itself holds: the graphics level, and on the very first
    /// run the first drive's hints (<see cref="Dicas.Decide"/>). The host follows
    /// the rest (window, frame rate, volumes); the city reads the traffic density when it opens.
    /// </summary>
    public static void LoadPlayerOptions(World world, string path)
    {
        world.Services.Options.Load(path, world.Log);
        world.Graphics.SetQualityLevel(world.Services.Options.Quality);
        Dicas.Decide(world);
    }

    public static void Install(World world)
    {
        DataGame.LoadedVehicles = VehicleModels.Count;
        world.Graphics.QualityLevels = QualityLevels;
        world.Graphics.SetQualityLevel(2);
        world.Services.FilePicker.Texts = PickerTexts.Portuguese;
        world.Services.AdTexts = AdCopy.Portuguese;
        world.InterfaceSounds.ButtonClick = FeedbackSounds.InterfaceClick;
        world.Scenes.Register(GaragemScene.Name, GaragemScene.Build);
        world.Scenes.Register(LoadingScreen.OpeningScene, LoadingScreen.BuildOpening);
        world.Scenes.Register(MenuScene.Name, MenuScene.Build);
        world.Scenes.Register(LoadingScreen.CityLoadingScene, LoadingScreen.BuildCityLoading);
        world.Scenes.Register(CidadeScene.Name, CidadeScene.Build);
        world.Scenes.Register(ConcessionariaScene.Name, ConcessionariaScene.Build);
    }
}
