/*
 * Builds both loading screens from one private method, which differs between them only in the next
 * scene, the loading mode and the tagline. The picture is static: a LOAD component, given the bar
 * and the label, is what drives them and knows which scene follows.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The screens with the filling bar: the opening one and the one before the city.</summary>
public static class LoadingScreen
{
    public const string OpeningScene = "Abertura";
    /// <summary>
    /// The menu's "Jogar" button loads this scene, which then leads to the city.
    /// </summary>
    public const string CityLoadingScene = "Carregando";

    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.1f);
    public static readonly Color BarColor = new(0.98f, 0.72f, 0.15f);

    /// <summary>
    /// The literal "Menu" has to stay equal to MenuScene.Name.
    /// </summary>
    public static IEnumerable<float> BuildOpening(World world) => Build(world, "Menu", LOAD.TipoCarreg.TempoFixo, "Dirija pela cidade, faça entregas, monte sua garagem.");

    public static IEnumerable<float> BuildCityLoading(World world) => Build(world, CidadeScene.Name, LOAD.TipoCarreg.Carregamento, "Preparando a cidade…");

    private static IEnumerable<float> Build(World world, string next, LOAD.TipoCarreg mode, string tagline)
    {
        Camera camera = SceneKit.Camera(world, new Vector3(0, 1, -5), Vector3.Zero);
        camera.ClearColor = Backdrop;
        SceneObject canvas = UiFactory.Canvas(world);
        UiFactory.Text(world, canvas, "Titulo", "CityDrive", UiFactory.Center, new Vector2(0, -150), new Vector2(900, 110), fontSize: UiStyle.SymbolText, color: BarColor);
        UiFactory.Text(world, canvas, "Lema", tagline, UiFactory.Center, new Vector2(0, -70), new Vector2(900, 40), fontSize: UiStyle.HeadingText, color: new Color(0.85f, 0.88f, 0.92f));

        UiImage frame = UiFactory.Panel(world, canvas, "Moldura", UiFactory.Center, new Vector2(0, 60), new Vector2(720, 36), new Color(0.15f, 0.17f, 0.22f), 10f);
        // A child of the frame, so that stretching fits it to the frame's rectangle with a margin
        // of 5.
        SceneObject barObject = world.CreateObject("Barra", frame.SceneObject);
        barObject.AddComponent<UiRect>().Stretch(5f);
        UiImage bar = barObject.AddComponent<UiImage>(i =>
        {
            i.Color = BarColor;
            i.CornerRadius = 6f;
        });
        UiText label = UiFactory.Text(world, canvas, "Progresso", "Carregando", UiFactory.Center, new Vector2(0, 115), new Vector2(600, 40), fontSize: UiStyle.HeadingText);

        // Created last because it needs the finished bar and label.
        world.CreateObject("Carregador").AddComponent<LOAD>(l =>
        {
            l.cenaACarregar = next;
            l.TipoDeCarregamento = mode;
            // Set for both screens, whichever mode was passed in.
            l.TempoFixoSeg = 3f;
            l.barraDeCarregamento = bar;
            l.TextoProgresso = label;
        });
        // The only yield, so the whole screen is built in a single step.
        yield return 1f;
    }
}
