using CityDrive.Game;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The first drive's hints, one at a time where it applies: how to drive away from the garage,
/// "Trabalhos" to earn, M for the map, Esc for the pause menu. A hint is done once the player does
/// what it says (shown or not) or dismisses it with "OK", and never shows again: the options keep
/// which are done (<see cref="PlayerOptions.Hints"/>). Once, when the options are first read, the game
/// decides whether this player needs them: yes only when there was no store yet, the very first run.
/// </summary>
public sealed class Dicas : ScriptComponent
{
    public const int Leave = 0;
    public const int Jobs = 1;
    public const int Map = 2;
    public const int Pause = 3;

    /// <summary>What each hint says, in the order they come.</summary>
    public static readonly string[] Textos =
    {
        "W acelera, S freia, A e D esterçam",
        "Aperte \"Trabalhos\" para ganhar dinheiro",
        "M mostra o mapa da cidade inteira",
        "Esc abre o menu de pausa",
    };

    /// <summary>Metres from the garage's door beyond which the player has driven away.</summary>
    public const float AwayDistance = 40f;

    public Func<SceneObject?>? Jogador;
    public Vector3 Garagem;

    /// <summary>The jobs' destinations: one shown is a job under way.</summary>
    public SceneObject[] Destinos = Array.Empty<SceneObject>();
    public SceneObject? PainelTrabalhos;
    public Minimapa? Mapa;
    public OptionsMenu? Pausa;

    public SceneObject? Painel;
    public UiText? Texto;
    public UiButton? Ok;

    private int _shown = -1;

    public override bool RunsWhilePaused => true;

    /// <summary>The hint on the screen, or -1.</summary>
    public int Mostrada => _shown;

    private PlayerOptions Options => World.Services.Options;

    protected override void Awake()
    {
        Decide(World);
        Ok!.OnClick.AddListener(() =>
        {
            if (_shown >= 0) Done(_shown);
        });
        Painel!.SetActive(false);
    }

    protected override void Update()
    {
        if (Options.Hints == PlayerChoices.AllHints && _shown < 0) return;
        SceneObject? player = Jogador?.Invoke();
        bool driving = player is { IsLive: true };
        if (driving && Vector3.Distance(player!.Transform.Position with { Y = 0f }, Garagem with { Y = 0f }) > AwayDistance) Done(Leave);
        if (PainelTrabalhos!.ActiveSelf || AnyJobUnderWay()) Done(Jobs);
        if (Mapa is { CidadeInteira: true }) Done(Map);
        if (Pausa is { IsOpen: true }) Done(Pause);
        // The whole city's map covers the middle of the screen: the hint waits until it folds.
        Show(driving && Mapa is not { CidadeInteira: true } ? Next() : -1);
    }

    private bool AnyJobUnderWay()
    {
        foreach (SceneObject point in Destinos)
        {
            if (point.ActiveSelf) return true;
        }
        return false;
    }

    /// <summary>
    /// Decides, once for good, whether this player gets the hints: yes when the store was new at
    /// start. Made as soon as the options are read, so a first run that ends before the first drive
    /// still gets them next time.
    /// </summary>
    public static void Decide(World world)
    {
        PlayerOptions options = world.Services.Options;
        if (options.Hints < 0) options.Hints = world.Services.Prefs.IsNew ? 0 : PlayerChoices.AllHints;
    }

    private int Next()
    {
        for (int hint = 0; hint < Textos.Length; hint++)
        {
            if ((Options.Hints & (1 << hint)) == 0) return hint;
        }
        return -1;
    }

    private void Done(int hint)
    {
        if ((Options.Hints & (1 << hint)) != 0) return;
        Options.Hints |= 1 << hint;
        Options.Save();
        if (_shown == hint) Show(-1);
    }

    private void Show(int hint)
    {
        if (hint == _shown) return;
        _shown = hint;
        Painel!.SetActive(hint >= 0);
        if (hint >= 0) Texto!.Text = Textos[hint];
    }

    /// <summary>The hints' panel in <paramref name="drivingUi"/>, over the road below the left-hand panels, left of the jobs panel.</summary>
    public static Dicas Build(World world, SceneObject drivingUi, Func<SceneObject?> player, Vector3 garage, SceneObject[] destinations, SceneObject jobsPanel,
        Minimapa map, OptionsMenu pause)
    {
        var size = new Vector2(420, 52);
        SceneObject holder = UiFactory.Group(world, drivingUi, "Dicas", UiFactory.Center, new Vector2(-74, 6), size);
        UiImage panel = UiFactory.Panel(world, holder, "Painel", UiFactory.Center, Vector2.Zero, size, HintColour, 12f);
        UiText text = UiFactory.Text(world, panel.SceneObject, "Texto", "", UiFactory.Left, new Vector2(12, 0), new Vector2(346, 44), UiStyle.SmallText, TextAlignment.Left);
        UiButton ok = UiFactory.Button(world, panel.SceneObject, "OkDica", "OK", UiFactory.Right, new Vector2(-8, 0), new Vector2(52, 38), ButtonRole.Secondary, UiStyle.BodyText);
        return holder.AddComponent<Dicas>(d =>
        {
            d.Jogador = player;
            d.Garagem = garage;
            d.Destinos = destinations;
            d.PainelTrabalhos = jobsPanel;
            d.Mapa = map;
            d.Pausa = pause;
            d.Painel = panel.SceneObject;
            d.Texto = text;
            d.Ok = ok;
        });
    }

    private static readonly Color HintColour = new(0.1f, 0.3f, 0.55f, 0.92f);
}
