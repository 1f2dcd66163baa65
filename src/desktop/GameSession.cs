using System.Globalization;
using CityDrive.Content;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// The world this process runs: its log and store in the data folder, the game's content and
/// the scene to start in. Disposing it saves the store and closes the log.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private GameSession(World world, PrefsStore store, Log log, int seed, string dataDir, string scene)
    {
        World = world;
        Store = store;
        Log = log;
        Seed = seed;
        DataDir = dataDir;
        Scene = scene;
    }

    public World World { get; }
    public PrefsStore Store { get; }
    public Log Log { get; }
    public int Seed { get; }
    public string DataDir { get; }

    /// <summary>The scene the run starts in.</summary>
    public string Scene { get; }

    /// <summary>With a fixed frame time, the ads run on game time: their clock moves on with each frame.</summary>
    public SimulatedAdsSdk? AdsOnGameTime { get; private set; }

    /// <summary>Builds the world and asks for the first scene, which is built at the end of the first frame.</summary>
    public static GameSession Open(Options options, string dataDir)
    {
        GameSession session = Build(options, dataDir);
        session.TakeOver(options);
        return session;
    }

    /// <summary>
    /// <see cref="Open"/> up to what belongs to the thread that runs the frames: any thread may
    /// build it, as long as nothing else touches the world meanwhile; that thread then calls <see cref="TakeOver"/>.
    /// </summary>
    public static GameSession Build(Options options, string dataDir)
    {
        var log = new Log { VerboseConsole = options.Verbose };
        log.OpenFile(DataDirectory.LogPath(dataDir));
        var store = new PrefsStore(DataDirectory.StorePath(dataDir), log);
        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(log, seed);
        world.Services.Prefs = store;
        if (options.Headless) StampWithGameTime(world);
        world.Graphics.FramesDrawn = !options.Headless;
        string scene = options.Scene ?? GameContent.FirstScene;
        var session = new GameSession(world, store, log, seed, dataDir, scene);
        try
        {
            GameContent.Boot(world);
            GameContent.LoadPlayerOptions(world, Path.Combine(dataDir, PlayerOptions.FileName));
            world.Services.Stats.Load(Path.Combine(dataDir, PlayerStats.FileName), world.Log);
            if (options.Quality != null) world.Graphics.SetQualityLevel(QualityIndex(world.Graphics, options.Quality));
            if (!world.Scenes.Exists(scene))
            {
                throw new UsageException($"there is no scene \"{scene}\"; the scenes are: {string.Join(", ", world.Scenes.Names.Order(StringComparer.Ordinal))}");
            }
            world.Scenes.LoadScene(scene);
            // The seed goes to the log so that an odd run can be repeated with --seed.
            log.Notice($"CityDrive starting in \"{scene}\" with seed {seed}, version {GameVersion.Number}, data in {dataDir}, at {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>
    /// On the thread that runs the frames, which the ads take for their own when made: with fixed
    /// frames (headless too) the ads that repeat. Nothing before this asks for the ads.
    /// </summary>
    public void TakeOver(Options options)
    {
        if (options.Headless || options.FixedDeltaTime != null) AdsOnGameTime = RepeatableAds(World, Seed);
    }

    /// <summary>
    /// A headless run is a replay of its seed and script: its log lines carry the game's time and
    /// frame, not the wall clock, so two runs write the same log line for line.
    /// </summary>
    private static void StampWithGameTime(World world) =>
        world.Log.Stamp = () => string.Create(CultureInfo.InvariantCulture, $"frame {world.Time.FrameCount} {world.Time.TimeAsDouble:0.000}s");

    /// <summary>
    /// Ads that load, fail and pick their advertisers the same way every run of a seed, on game
    /// time: a run with fixed frames (headless, a script, a recording's replay) then plays out the
    /// same, picture included.
    /// </summary>
    private static SimulatedAdsSdk RepeatableAds(World world, int seed)
    {
        var ads = new SimulatedAdsSdk(world, new SimulatedAdsOptions { Seed = seed, ManualClock = true });
        world.Services.Ads = ads;
        return ads;
    }

    /// <summary>The level named on the command line, by name (any case) or by its place in the list.</summary>
    private static int QualityIndex(GraphicsSettings graphics, string name)
    {
        IReadOnlyList<QualityLevel> levels = graphics.QualityLevels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (string.Equals(levels[i].Name, name, StringComparison.CurrentCultureIgnoreCase)) return i;
        }
        if (int.TryParse(name, out int index) && index >= 0 && index < levels.Count) return index;
        throw new UsageException($"there is no quality level \"{name}\"; the levels are: {string.Join(", ", levels.Select(l => l.Name))}");
    }

    /// <summary>What the game does when it ends: the world saves what it must.</summary>
    public void Shutdown() => World.Shutdown();

    public void Dispose()
    {
        Store.Dispose();
        Log.Dispose();
    }
}
