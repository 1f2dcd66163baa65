/*
 * Draws ads from scene objects that Create builds once, hidden, and that later calls only fill in
 * and switch on or off. Update drives it: each frame it calls Refresh, which pulls the banner's
 * state from the SDK, then moves the rewarded countdown on. Full-screen ads are pushed in through
 * ShowInterstitial and ShowRewarded and go away through their close buttons. The rewarded ad's
 * state lives in _watching, _remaining and _earned, which ShowRewarded sets, Update advances and
 * CloseRewarded ends; its outcome goes back through NotifyEarned and NotifyClosed on the ad
 * itself.
 */
using System.Globalization;
using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// What the simulated SDK puts on the screen: the banner, and the interstitial or rewarded ad
/// over the whole window. Lives on the SDK's own canvas above every other. Each frame it follows
/// the banners' state, which the SDK's workers change, and runs the rewarded ad's countdown in
/// game time.
/// </summary>
internal sealed class AdsOverlay : ScriptComponent
{
    public const int SortOrder = 1000;

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so offsets from Bottom are
    /// negative to move up, and offsets from TopRight have a negative x to move inwards.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 PanelSize = new(760f, 440f);
    private static readonly Vector2 CloseEarlySize = new(48f, 48f);
    private static readonly Vector2 CloseDoneSize = new(130f, 48f);
    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.04f, 0.88f);
    private static readonly Color TagColor = new(0.1f, 0.1f, 0.12f, 0.85f);

    /// <summary>
    /// The initialiser in Create sets this while the component is added; the part fields below are
    /// filled just after, so no frame may run on the overlay before Create returns.
    /// </summary>
    private SimulatedAdsSdk _sdk = null!;
    private BannerParts _banner = null!;
    private FullScreenParts _interstitial = null!;
    private FullScreenParts _rewarded = null!;
    private UiText _countdown = null!;
    private UiImage _progress = null!;

    /// <summary>
    /// The banner and creative last applied, kept so that Refresh can tell whether anything
    /// changed.
    /// </summary>
    private SimulatedBanner? _bannerShown;
    private AdCreative? _bannerCreative;
    /// <summary>
    /// The rewarded ad on screen, or null. It stays set after the reward is earned, until the ad is
    /// closed, because the closed notification still needs it.
    /// </summary>
    private SimulatedRewarded? _watching;
    private float _remaining;
    private float _watchSeconds;
    /// <summary>
    /// The number the countdown label shows now; -1 matches no real value and so forces the first
    /// text to be written.
    /// </summary>
    private int _secondsShown;
    private bool _earned;

    public bool IsFullScreenShowing => _interstitial.Root.ActiveSelf || _rewarded.Root.ActiveSelf;

    /// <summary>
    /// The component is added before the screens are built because their close buttons call its
    /// methods, and the progress bar and countdown come after the rewarded screen because they are
    /// children of its panel.
    /// </summary>
    public static AdsOverlay Create(World world, SimulatedAdsSdk sdk)
    {
        SceneObject root = world.CreateObject(SimulatedAdsSdk.OverlayName);
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        world.DontDestroyOnLoad(root);
        AdsOverlay overlay = root.AddComponent<AdsOverlay>(o => o._sdk = sdk);
        overlay._banner = BuildBanner(world, root, sdk.Texts);
        overlay._interstitial = BuildFullScreen(world, root, sdk.Texts, SimulatedAdsSdk.InterstitialName, SimulatedAdsSdk.InterstitialCloseName, overlay.CloseInterstitial);
        overlay._rewarded = BuildFullScreen(world, root, sdk.Texts, SimulatedAdsSdk.RewardedName, SimulatedAdsSdk.RewardedCloseName, overlay.CloseRewarded);
        overlay._progress = Image(world, overlay._rewarded.Panel.SceneObject, "AdRewardedProgress", Bottom, new Vector2(0, -18), new Vector2(PanelSize.X - 60, 10), Color.White);
        overlay._progress.Type = ImageType.Filled;
        overlay._countdown = Label(world, overlay._rewarded.Panel.SceneObject, SimulatedAdsSdk.RewardedCountdownName, "", Bottom, new Vector2(0, -36),
            new Vector2(PanelSize.X - 60, 34), 24f, Color.White);
        return overlay;
    }

    /// <summary>Brings the banner up to date with the banners' state.</summary>
    public void Refresh()
    {
        SimulatedBanner? banner = _sdk.BannerOnScreen();
        // Read once into a local: a worker may change the state at any moment, and Life.Creative
        // turns null as soon as a new load begins, which hides the banner.
        AdCreative? creative = banner?.Life.Creative;
        // Both are compared, since a reload can put a new creative on the same banner. The
        // comparison is by identity because AdCreative is a record, whose == would compare
        // contents.
        if (ReferenceEquals(banner, _bannerShown) && ReferenceEquals(creative, _bannerCreative)) return;
        _bannerShown = banner;
        _bannerCreative = creative;
        if (banner == null || creative == null)
        {
            _banner.Root.SetActive(false);
            return;
        }
        Vector2 anchor = banner.Position == AdPosition.Top ? Top : Bottom;
        _banner.Root.GetComponent<UiRect>()!.Anchor(anchor, Vector2.Zero, new Vector2(banner.Size.Width, banner.Size.Height));
        // The advertiser's colour, darkened where its texts would not read on it.
        _banner.Background.Color = TextContrast.DarkenFor(creative.Background, creative.Accent, _banner.Advertiser.Color);
        _banner.Headline.Text = creative.Headline;
        _banner.Headline.Color = creative.Accent;
        _banner.Advertiser.Text = creative.Advertiser;
        _banner.Root.SetActive(true);
    }

    public void ShowInterstitial(AdCreative creative) => _interstitial.Present(creative, "X", CloseEarlySize);

    /// <summary>
    /// A negative duration counts as 0, and then the next Update grants the reward, as nothing
    /// remains to wait for.
    /// </summary>
    public void ShowRewarded(SimulatedRewarded ad, AdCreative creative, float seconds)
    {
        _watching = ad;
        _watchSeconds = Math.Max(0f, seconds);
        _remaining = _watchSeconds;
        _earned = false;
        _secondsShown = -1;
        ShowCountdown();
        _rewarded.Present(creative, "X", CloseEarlySize);
    }

    protected override void Update()
    {
        Refresh();
        // A full-screen ad stands over the game: the keys wait for it to close.
        Input.HoldKeyboard(IsFullScreenShowing);
        // The _earned check lets the reward be given once per showing while the ad stays open.
        if (_watching == null || _earned) return;
        _remaining -= Time.DeltaTime;
        if (_remaining > 0f)
        {
            ShowCountdown();
            return;
        }
        // Set before NotifyEarned, so the state is already final when the ad hears of its reward.
        _earned = true;
        _progress.FillAmount = 1f;
        _countdown.Text = _sdk.Texts.RewardReceived;
        _rewarded.SetClose(_sdk.Texts.Close, CloseDoneSize);
        _watching.NotifyEarned(_sdk.Options.Reward);
    }

    private void ShowCountdown()
    {
        // The bar moves every frame while the label changes once a second. With 5 s to watch and
        // 4.2 s left, the bar is at 0.16 and the label, rounded up, still says 5. The zero check
        // avoids dividing 0 by 0.
        _progress.FillAmount = _watchSeconds > 0f ? 1f - _remaining / _watchSeconds : 1f;
        int seconds = (int)MathF.Ceiling(Math.Max(0f, _remaining));
        // Skips formatting and assigning a text that would be the same as the last.
        if (seconds == _secondsShown) return;
        _secondsShown = seconds;
        _countdown.Text = string.Format(CultureInfo.CurrentCulture, _sdk.Texts.RewardCountdown, seconds);
    }

    private void CloseInterstitial() => _interstitial.Root.SetActive(false);

    /// <summary>Closing before the countdown ends earns nothing; the closed event follows the reward, if any.</summary>
    private void CloseRewarded()
    {
        _rewarded.Root.SetActive(false);
        // The field is cleared before the ad is told, so if the notification leads to another
        // ShowRewarded, the new ad is not wiped out. A repeated close finds null and notifies
        // nobody.
        SimulatedRewarded? ad = _watching;
        _watching = null;
        ad?.NotifyClosed();
    }

    // --- Building.
    private static BannerParts BuildBanner(World world, SceneObject root, AdTexts texts)
    {
        // The anchor and size here are provisional; Refresh sets them from the banner before
        // showing it. The children are laid out for a width of 320: the texts start at 62, past
        // the tag's end at 3 + 56 = 59, and end at 316.
        UiImage background = Image(world, root, SimulatedAdsSdk.BannerName, Top, Vector2.Zero, new Vector2(320, 50), Color.White, 4f);
        SceneObject banner = background.SceneObject;
        UiImage tag = Image(world, banner, "AdBannerTag", TopLeft, new Vector2(3, 3), new Vector2(56, 16), TagColor, 3f);
        // 12 units at the least, so the smallest line is 12 px in a window of the canvas's size.
        Label(world, tag.SceneObject, "AdBannerTagText", texts.Tag, Middle, Vector2.Zero, new Vector2(56, 16), 12f, Color.White);
        UiText headline = Label(world, banner, "AdBannerHeadline", "", TopLeft, new Vector2(62, 5), new Vector2(254, 22), 16f, Color.White);
        UiText advertiser = Label(world, banner, "AdBannerAdvertiser", "", TopLeft, new Vector2(62, 28), new Vector2(254, 18), 13f, Color.White);
        banner.SetActive(false);
        return new BannerParts(banner, background, headline, advertiser);
    }

    /// <summary>
    /// Shared by the interstitial and the rewarded ad, which differ in their names and in onClose.
    /// The advertiser texts start empty and are filled by Present; the tag and action labels are
    /// fixed here.
    /// </summary>
    private static FullScreenParts BuildFullScreen(World world, SceneObject root, AdTexts texts, string name, string closeName, Action onClose)
    {
        SceneObject screen = world.CreateObject(name, root);
        screen.AddComponent<UiRect>().Stretch();
        screen.AddComponent<UiImage>(i => i.Color = Backdrop);
        UiImage panel = Image(world, screen, name + "Panel", Middle, Vector2.Zero, PanelSize, Color.White, 18f);
        SceneObject p = panel.SceneObject;
        UiImage tag = Image(world, p, name + "Tag", TopLeft, new Vector2(14, 14), new Vector2(86, 24), TagColor, 5f);
        Label(world, tag.SceneObject, name + "TagText", texts.Tag, Middle, Vector2.Zero, new Vector2(86, 24), 16f, Color.White);
        UiText advertiser = Label(world, p, name + "Advertiser", "", Top, new Vector2(0, 60), new Vector2(680, 40), 30f, Color.White);
        UiText headline = Label(world, p, name + "Headline", "", Top, new Vector2(0, 130), new Vector2(680, 60), 42f, Color.White);
        UiText body = Label(world, p, name + "Body", "", Top, new Vector2(0, 205), new Vector2(680, 36), 24f, Color.White);
        // The corner radius of 27 is half the height of 54, which rounds the ends fully.
        UiImage action = Image(world, p, name + "Action", Top, new Vector2(0, 265), new Vector2(220, 54), Color.White, 27f);
        Label(world, action.SceneObject, name + "ActionText", texts.LearnMore, Middle, Vector2.Zero, new Vector2(220, 54), 24f, Color.Black);
        SceneObject closeObject = world.CreateObject(closeName, p);
        closeObject.AddComponent<UiRect>().Anchor(TopRight, new Vector2(-12, 12), CloseEarlySize);
        UiButton close = closeObject.AddComponent<UiButton>(b =>
        {
            b.Color = TagColor;
            b.FontSize = 24f;
            b.IsCancel = true;
        });
        close.OnClick.AddListener(onClose);
        screen.SetActive(false);
        return new FullScreenParts(screen, panel, advertiser, headline, body, action, close);
    }

    private static UiImage Image(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0f)
    {
        SceneObject obj = world.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(anchor, position, size);
        return obj.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.CornerRadius = corner;
        });
    }

    private static UiText Label(World world, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        SceneObject obj = world.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(anchor, position, size);
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
        });
    }

    /// <summary>
    /// Keeps the parts that Refresh changes; the tag never changes, so it is not held.
    /// </summary>
    private sealed record BannerParts(SceneObject Root, UiImage Background, UiText Headline, UiText Advertiser);

    private sealed record FullScreenParts(SceneObject Root, UiImage Panel, UiText Advertiser, UiText Headline, UiText Body, UiImage Action, UiButton Close)
    {
        /// <summary>
        /// Fills everything in before activating the root, so the previous ad's contents are not
        /// shown. The close button is reset too, because an earned reward leaves it with the wide
        /// size and the long label.
        /// </summary>
        public void Present(AdCreative creative, string closeLabel, Vector2 closeSize)
        {
            Panel.Color = creative.Background;
            Advertiser.Text = creative.Advertiser;
            Advertiser.Color = creative.Accent;
            Headline.Text = creative.Headline;
            Body.Text = creative.Body;
            Action.Color = creative.Accent;
            SetClose(closeLabel, closeSize);
            Root.SetActive(true);
        }

        /// <summary>
        /// Changes the label and size alone; the anchor and offset from building stay in force.
        /// </summary>
        public void SetClose(string label, Vector2 size)
        {
            Close.Label = label;
            Close.Rect.Size = size;
        }
    }
}
