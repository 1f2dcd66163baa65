using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The ad pieces of the scenes: the ad service, the ad buttons, the padlocks over ad-locked vehicles and the free-reward offer.</summary>
public static class AdsContent
{
    public static readonly Color BlockColor = new(0.05f, 0.05f, 0.08f, 0.86f);
    public static readonly Color PadlockColor = new(0.96f, 0.76f, 0.2f);

    public const string NoAdMessage = "Anúncio indisponível";

    private const float BlockMargin = 6f;

    /// <summary>The scene's ad service. Its ids come from the settings (AdsAppId, AdsBannerId, AdsInterstitialId, AdsRewardedId).</summary>
    public static AdmobAds AddAdService(World world) => world.CreateObject("AdmobAds").AddComponent<AdmobAds>();

    /// <summary>A "Banner" row with "Mostrar" and "Esconder" buttons, for a settings panel; returns the row.</summary>
    public static SceneObject BuildBannerButtons(World world, SceneObject parent, AdmobAds ads, Vector2 anchor, Vector2 position)
    {
        SceneObject row = UiFactory.Group(world, parent, "BotoesBanner", anchor, position, new Vector2(330, 44));
        UiFactory.Text(world, row, "BannerRotulo", "Banner", UiFactory.Left, Vector2.Zero, new Vector2(90, 44), fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left);
        UiButton show = UiFactory.Button(world, row, "MostrarBanner", "Mostrar", UiFactory.Left, new Vector2(92, 0), new Vector2(112, 44), ButtonRole.ToggleOff, UiStyle.BodyText);
        show.OnClick.AddListener(ads.ShowBanner);
        UiButton hide = UiFactory.Button(world, row, "EsconderBanner", "Esconder", UiFactory.Right, Vector2.Zero, new Vector2(112, 44), ButtonRole.ToggleOff, UiStyle.BodyText);
        hide.OnClick.AddListener(ads.HideBanner);
        return row;
    }

    /// <summary>A button that shows the interstitial, then does <paramref name="then"/> (start the next job, change scene…).</summary>
    public static UiButton BuildInterstitialButton(World world, SceneObject canvas, AdmobAds ads, string label, Vector2 anchor, Vector2 position,
        Action? then = null)
    {
        UiButton button = UiFactory.Button(world, canvas, "BotaoInterstitial", label, anchor, position, new Vector2(240, 52), ButtonRole.Primary);
        button.OnClick.AddListener(ads.ShowInterestitial);
        if (then != null) button.OnClick.AddListener(then);
        return button;
    }

    /// <summary>
    /// Covers each ad-locked vehicle's widget (e.g. its second start button) with a block: a
    /// padlock and an "Assistir anúncio" button that picks the vehicle and shows the rewarded ad.
    /// Vehicles are numbered 1 to 20; each cover must be a widget, and blocks are drawn over it
    /// only if nothing is added after them to its parent. The vehicles not listed get an empty
    /// block, as the script wants all twenty.
    /// </summary>
    public static AnunciosSeleçao BuildBlocks(World world, AdmobAds ads, IReadOnlyList<(int Vehicle, SceneObject Cover)> locked, Aviso? aviso = null)
    {
        var blocks = new SceneObject[AnunciosSeleçao.Vehicles];
        SceneObject holder = world.CreateObject("AnunciosSeleçao");
        AnunciosSeleçao unlocks = holder.AddComponent<AnunciosSeleçao>(a => a.Blocks = blocks);
        foreach ((int vehicle, SceneObject cover) in locked)
        {
            if (vehicle is < 1 or > AnunciosSeleçao.Vehicles) throw new ArgumentOutOfRangeException(nameof(locked), vehicle, "Ad-locked vehicles are numbered 1 to 20.");
            if (blocks[vehicle - 1] != null) throw new ArgumentException($"Vehicle {vehicle} is listed twice.", nameof(locked));
            blocks[vehicle - 1] = BuildBlock(world, unlocks, ads, vehicle, cover, aviso);
        }
        for (int i = 0; i < blocks.Length; i++) blocks[i] ??= world.CreateObject("BloqueioVazio" + (i + 1), holder);
        return unlocks;
    }

    /// <summary>
    /// A limited-time offer in the bottom-left corner: watch an ad and unlock <paramref name="vehicle"/>.
    /// The slider counts 15 s down and the offer hides itself; the "Oferta" button beside it brings it back.
    /// </summary>
    public static TimerAnuncio BuildFreeRewardOffer(World world, SceneObject canvas, AdmobAds ads, AnunciosSeleçao unlocks, int vehicle, string vehicleName,
        Aviso? aviso = null)
    {
        Action pick = PickAction(unlocks, vehicle);
        UiImage panel = UiFactory.Panel(world, canvas, "OfertaGratis", UiFactory.BottomLeft, new Vector2(16, -16), new Vector2(380, 170), BlockColor, 14f);
        SceneObject p = panel.SceneObject;
        UiFactory.Text(world, p, "OfertaTitulo", "Oferta grátis!", UiFactory.Top, new Vector2(0, 10), new Vector2(350, 32), fontSize: UiStyle.HeadingText, color: PadlockColor);
        UiFactory.Text(world, p, "OfertaTexto", $"Assista a um anúncio e libere o {vehicleName}", UiFactory.Top, new Vector2(0, 46), new Vector2(350, 26),
            fontSize: UiStyle.SmallText);
        UiSlider slider = UiFactory.Slider(world, p, "OfertaTempo", UiFactory.Top, new Vector2(0, 82), new Vector2(340, 14), 0f, TimerAnuncio.RestartSeconds,
            TimerAnuncio.RestartSeconds);
        slider.Interactable = false;
        slider.FillColor = UiStyle.Primary;
        UiButton watch = UiFactory.Button(world, p, "OfertaAssistir", "Assistir", UiFactory.Bottom, new Vector2(0, -12), new Vector2(200, 44), ButtonRole.Primary);
        watch.OnClick.AddListener(pick);
        watch.OnClick.AddListener(ShowRewarded(ads, aviso));

        TimerAnuncio timer = world.CreateObject("TimerAnuncio", canvas).AddComponent<TimerAnuncio>(t =>
        {
            t.SliderValue = slider;
            t.ObjetoDesativar = p;
        });
        UiButton reopen = UiFactory.Button(world, canvas, "Oferta", "Oferta", UiFactory.BottomLeft, new Vector2(408, -16), new Vector2(110, 44), ButtonRole.Primary);
        reopen.OnClick.AddListener(() => p.SetActive(true));
        reopen.OnClick.AddListener(timer.Click);
        return timer;
    }

    private static SceneObject BuildBlock(World world, AnunciosSeleçao unlocks, AdmobAds ads, int vehicle, SceneObject cover, Aviso? aviso)
    {
        UiRect coverRect = cover.GetComponent<UiRect>() ?? throw new ArgumentException($"The cover of vehicle {vehicle} (\"{cover.Name}\") is not a widget.", nameof(cover));
        SceneObject block = world.CreateObject("BloqueioAnuncio" + vehicle, cover.Transform.Parent?.SceneObject);
        block.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = coverRect.AnchorMin;
            r.AnchorMax = coverRect.AnchorMax;
            r.Pivot = coverRect.Pivot;
            r.Position = coverRect.Position;
            r.Size = coverRect.Size + new Vector2(2 * BlockMargin);
        });
        block.AddComponent<UiImage>(i =>
        {
            i.Color = BlockColor;
            i.CornerRadius = 10f;
        });

        Rect area = block.GetComponent<UiRect>()!.CanvasRect;
        bool tall = area.Height >= 120f;
        Vector2 padlockSize = tall ? new Vector2(44, 52) : new Vector2(22, 28);
        Vector2 padlockAt = tall ? new Vector2(0, 12) : new Vector2(12, 0);
        BuildPadlock(world, block, tall ? UiFactory.Top : UiFactory.Left, padlockAt, padlockSize);

        Vector2 buttonSize = tall
            ? new Vector2(Math.Min(area.Width - 20f, 240f), 46f)
            : new Vector2(area.Width - padlockSize.X - 32f, area.Height - 12f);
        Vector2 buttonAt = tall ? new Vector2(0, -12) : new Vector2(-8, 0);
        UiButton watch = UiFactory.Button(world, block, "AssistirAnuncio" + vehicle, "Assistir anúncio", tall ? UiFactory.Bottom : UiFactory.Right, buttonAt,
            buttonSize, ButtonRole.Primary, buttonSize.Y >= 40f ? UiStyle.ButtonText : UiStyle.SmallText);
        watch.OnClick.AddListener(PickAction(unlocks, vehicle));
        watch.OnClick.AddListener(ShowRewarded(ads, aviso));
        return block;
    }

    /// <summary>Shows the rewarded ad, or says that there is none to watch (none loaded, or none could be).</summary>
    private static Action ShowRewarded(AdmobAds ads, Aviso? aviso) => () =>
    {
        if (!ads.RewardedReady) aviso?.Mostrar(NoAdMessage, Aviso.BadColour);
        ads.ShowRewarded();
    };

    /// <summary>A padlock drawn from rectangles: the shackle's two legs and bow over a body with a keyhole.</summary>
    private static void BuildPadlock(World world, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject padlock = UiFactory.Group(world, parent, "Cadeado", anchor, position, size);
        float bar = Math.Max(3f, size.X * 0.14f);
        float bodyHeight = size.Y * 0.58f;
        float shackleWidth = size.X * 0.7f;
        float legHeight = size.Y - bodyHeight - bar * 0.5f;
        UiFactory.Panel(world, padlock, "ArcoEsquerdo", UiFactory.TopLeft, new Vector2((size.X - shackleWidth) / 2f, bar * 0.5f), new Vector2(bar, legHeight + bar),
            PadlockColor, bar / 2f);
        UiFactory.Panel(world, padlock, "ArcoDireito", UiFactory.TopRight, new Vector2(-(size.X - shackleWidth) / 2f, bar * 0.5f), new Vector2(bar, legHeight + bar),
            PadlockColor, bar / 2f);
        UiFactory.Panel(world, padlock, "ArcoTopo", UiFactory.Top, Vector2.Zero, new Vector2(shackleWidth, bar), PadlockColor, bar / 2f);
        UiImage body = UiFactory.Panel(world, padlock, "Corpo", UiFactory.Bottom, Vector2.Zero, new Vector2(size.X, bodyHeight), PadlockColor, size.X * 0.12f);
        UiFactory.Panel(world, body.SceneObject, "Fechadura", UiFactory.Center, Vector2.Zero, new Vector2(bar, bodyHeight * 0.4f), BlockColor, bar / 2f);
    }

    /// <summary>The pick button of a vehicle, as a scene binds one of the twenty operations.</summary>
    private static Action PickAction(AnunciosSeleçao unlocks, int vehicle) => vehicle switch
    {
        1 => unlocks.SetQualCar1,
        2 => unlocks.SetQualCar2,
        3 => unlocks.SetQualCar3,
        4 => unlocks.SetQualCar4,
        5 => unlocks.SetQualCar5,
        6 => unlocks.SetQualCar6,
        7 => unlocks.SetQualCar7,
        8 => unlocks.SetQualCar8,
        9 => unlocks.SetQualCar9,
        10 => unlocks.SetQualCar10,
        11 => unlocks.SetQualCar11,
        12 => unlocks.SetQualCar12,
        13 => unlocks.SetQualCar13,
        14 => unlocks.SetQualCar14,
        15 => unlocks.SetQualCar15,
        16 => unlocks.SetQualCar16,
        17 => unlocks.SetQualCar17,
        18 => unlocks.SetQualCar18,
        19 => unlocks.SetQualCar19,
        20 => unlocks.SetQualCar20,
        _ => throw new ArgumentOutOfRangeException(nameof(vehicle), vehicle, "Ad-locked vehicles are numbered 1 to 20."),
    };
}
