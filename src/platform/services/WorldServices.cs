namespace CityDrive.Platform;

/// <summary>
/// What a world reaches outside itself: the store, the settings, the ads SDK, the file picker,
/// the web-address opener, the network's reachability and the cache folder. The hosts (the desktop
/// and the test world) fill in what they need; the rest keeps the default given here. Scripts and
/// content can read them but not replace them. Scripts read these
/// under the same names through their own members (<c>Prefs</c>, <c>Ads</c>, <c>FilePicker</c>…).
/// </summary>
public sealed class WorldServices
{
    private readonly World _world;
    private PrefsStore? _prefs;
    private IAdsSdk? _ads;

    internal WorldServices(World world)
    {
        _world = world;
        Settings = new GameSettings(world.Log);
        UrlOpener = new SystemUrlOpener(world.Log);
        FilePicker = new FilePicker(world);
    }

    /// <summary>The game's settings by name: the settings file, overridden by the environment.</summary>
    public GameSettings Settings { get; }

    /// <summary>The player's own settings; kept in memory only until a host loads them from a file.</summary>
    public PlayerOptions Options { get; } = new();

    /// <summary>What the player has done over every run; kept in memory only until a host loads it from a file.</summary>
    public PlayerStats Stats { get; } = new();

    public PrefsStore Prefs
    {
        get => _prefs ?? throw new InvalidOperationException("This world has no store.");
        internal set => _prefs = value;
    }

    /// <summary>The store when the world has one; the frame loop saves through it.</summary>
    internal PrefsStore? PrefsIfAny => _prefs;

    /// <summary>The ads SDK the scripts request ads from; the game's simulated one, made on first use, unless set.</summary>
    public IAdsSdk Ads
    {
        get => _ads ??= new SimulatedAdsSdk(_world);
        internal set => _ads = value;
    }

    /// <summary>What the simulated ads say; the game gives its own at boot, before the first ad is asked for.</summary>
    public AdTexts AdTexts { get; set; } = AdTexts.English;

    /// <summary>The in-window file-picker dialog, and the checks and copies of the files picked in it.</summary>
    public FilePicker FilePicker { get; }

    /// <summary>Opens web addresses; the default starts the desktop's handler.</summary>
    public IUrlOpener UrlOpener { get; internal set; }

    /// <summary>The app's temporary cache folder, made by the first copy into it.</summary>
    public string TemporaryCachePath { get; internal set; } = CacheFolder.Default();

    /// <summary>Answers whether the internet can be reached; the default reads the network interfaces.</summary>
    public Func<NetworkReachability> ReachabilityProvider { get; internal set; } = NetworkStatus.Current;

    public NetworkReachability InternetReachability => ReachabilityProvider();
}
