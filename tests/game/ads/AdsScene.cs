using System.Collections.Concurrent;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Ads;

/// <summary>The simulated SDK on a manual clock, with a record of what the scripts asked of it.</summary>
internal sealed class RecordingAdsSdk(SimulatedAdsSdk inner) : IAdsSdk
{
    private readonly ConcurrentQueue<(string Kind, string Id, object Ad)> _created = new();

    public SimulatedAdsSdk Inner { get; } = inner;
    public string? AppId { get; private set; }
    public IReadOnlyList<(string Kind, string Id)> Created => _created.Select(c => (c.Kind, c.Id)).ToList();
    public int Count(string kind) => _created.Count(c => c.Kind == kind);
    public T Last<T>() => _created.Select(c => c.Ad).OfType<T>().Last();

    public void Initialize(string appId, Action<AdsInitStatus> onComplete)
    {
        AppId = appId;
        Inner.Initialize(appId, onComplete);
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Record("banner", adUnitId, Inner.CreateBanner(adUnitId, size, position));

    public InterstitialAd CreateInterstitial(string adUnitId) => Record("interstitial", adUnitId, Inner.CreateInterstitial(adUnitId));

    public RewardedAd CreateRewarded(string adUnitId) => Record("rewarded", adUnitId, Inner.CreateRewarded(adUnitId));

    private T Record<T>(string kind, string id, T ad) where T : class
    {
        _created.Enqueue((kind, id, ad));
        return ad;
    }
}

/// <summary>
/// A scene with the ad service, twenty blocks and their unlock script, as a garage would have
/// them, in a world whose settings carry the ad ids.
/// </summary>
internal sealed class AdsScene : IDisposable
{
    public const string SceneName = "GaragemAnuncios";
    public static readonly TimeSpan LoadTime = TimeSpan.FromSeconds(1);

    public static readonly IReadOnlyDictionary<string, string> Ids = new Dictionary<string, string>
    {
        [AdmobAds.AppIdSetting] = "app-test",
        [AdmobAds.BannerIdSetting] = "banner-test",
        [AdmobAds.InterstitialIdSetting] = "interstitial-test",
        [AdmobAds.RewardedIdSetting] = "rewarded-test",
    };

    public AdsScene(double failRate = 0, bool withService = true)
    {
        T = new TestWorld(withStore: false);
        foreach ((string name, string value) in Ids) T.World.Services.Settings.Set(name, value);
        Ads = new RecordingAdsSdk(new SimulatedAdsSdk(T.World, new SimulatedAdsOptions { ManualClock = true, FailRate = failRate, Seed = 5, RewardSeconds = 1f }));
        T.World.Services.Ads = Ads;
        Load(withService);
    }

    public TestWorld T { get; }
    public RecordingAdsSdk Ads { get; }
    public AdmobAds? Service { get; private set; }
    public AnunciosSeleçao Unlocks { get; private set; } = null!;
    public SceneObject[] Blocks { get; private set; } = null!;

    /// <summary>(Re)loads the scene; its Awake runs at the end of this frame and its Start in the next.</summary>
    public void Load(bool withService = true)
    {
        T.Load(SceneName, w =>
        {
            Service = withService ? w.CreateObject("AdmobAds").AddComponent<AdmobAds>() : null;
            Blocks = Enumerable.Range(0, AnunciosSeleçao.Vehicles).Select(i => w.CreateObject("Bloqueio" + (i + 1))).ToArray();
            Unlocks = w.CreateObject("Anuncios").AddComponent<AnunciosSeleçao>(a => a.Blocks = Blocks);
        });
    }

    public void CompleteLoads() => Ads.Inner.AdvanceClock(LoadTime);

    /// <summary>Runs the first frame, so the service has started, lets every load complete and runs the frame that shows them.</summary>
    public void StartAndLoadAll()
    {
        T.Frame();
        CompleteLoads();
        T.Frame();
    }

    /// <summary>Frames past the rewarded ad's countdown, then its close button, as the player would.</summary>
    public void WatchToTheEndAndClose()
    {
        T.Frames(90);
        Close(SimulatedAdsSdk.RewardedCloseName);
    }

    public void Close(string closeButton) => T.World.Find(closeButton)!.GetComponent<UiButton>()!.Click();

    public bool OnScreen(string overlayPart) => T.World.Find(overlayPart) != null;

    public int[] Unlocked() => Enumerable.Range(0, AnunciosSeleçao.Vehicles).Where(i => AnunciosSeleçao.IDS[i] == 1).ToArray();

    public int[] Hidden() => Enumerable.Range(0, Blocks.Length).Where(i => !Blocks[i].ActiveSelf).ToArray();

    public int LinesSaying(string text) => T.Lines.Count(l => l == text);

    public void Dispose() => T.Dispose();
}
