/*
 * Builds the small garage scene in steps: game state, music, camera and sun first, then the room,
 * then the interface. Build is an iterator, so each stage runs only when the caller asks for the
 * next value, and the scene is complete only once it has been run to its end. The yielded numbers
 * rise from 0.2 through 0.7 to 1.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>A lit garage floor with a few crates, the money label and a bonus button.</summary>
public static class GaragemScene
{
    public const string Name = "Garagem";

    public static readonly Color FloorColor = new(0.42f, 0.44f, 0.47f);

    public static IEnumerable<float> Build(World world)
    {
        SceneKit.GameState(world);
        SoundBed.MenuMusic(world);
        SceneKit.Camera(world, new Vector3(9f, 6f, -11f), new Vector3(0f, 1f, 0f));
        SceneKit.Sun(world);
        yield return 0.2f;

        BuildFloorAndCrates(world);
        yield return 0.7f;

        SceneObject canvas = UiFactory.Canvas(world);
        Dinheiro money = MoneyHud.Build(world, canvas);
        UiButton bonus = UiFactory.Button(world, canvas, "BotaoBonus", "Bônus", UiFactory.TopRight, new Vector2(-16, 84), new Vector2(140, 48),
            ButtonRole.Primary, UiStyle.HeadingText);
        // The listener is bound to the money component that MoneyHud.Build has just returned, so
        // the label must be built before this.
        bonus.OnClick.AddListener(money.DINHEIROPOW);
        UiFactory.Text(world, canvas, "Dica", "E: +1 milhão    T: -1 milhão", UiFactory.BottomLeft, new Vector2(16, -16), new Vector2(420, 32),
            fontSize: UiStyle.BodyText, alignment: TextAlignment.Left, color: new Color(1, 1, 1, 0.8f));
        yield return 1f;
    }

    private static void BuildFloorAndCrates(World world)
    {
        var floor = new Material("Piso", FloorColor);
        var wall = new Material("Parede", new Color(0.78f, 0.74f, 0.66f));
        var crateA = new Material("CaixaLaranja", new Color(0.92f, 0.45f, 0.12f));
        var crateB = new Material("CaixaAzul", new Color(0.16f, 0.42f, 0.85f));
        var crateC = new Material("CaixaAmarela", new Color(0.95f, 0.78f, 0.18f));

        // Boxes are placed by their centre: 0.1 high at -0.05 puts the floor's top at y = 0, and
        // each crate on it sits at half its own height.
        SceneKit.Box(world, "Piso", new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40), floor);
        SceneKit.Box(world, "ParedeFundo", new Vector3(0, 3f, 20f), new Vector3(40, 6f, 0.4f), wall);
        SceneKit.Box(world, "ParedeLateral", new Vector3(-20f, 3f, 0), new Vector3(0.4f, 6f, 40), wall);
        SceneKit.Box(world, "Caixa1", new Vector3(0, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), crateA);
        SceneKit.Box(world, "Caixa2", new Vector3(-3f, 0.5f, 2f), new Vector3(1f, 1f, 1f), crateB);
        SceneKit.Box(world, "Caixa3", new Vector3(2.5f, 1f, 3f), new Vector3(2f, 2f, 2f), crateC);
        // Caixa3 is 2 high, so its top is at y = 2; a 1 high crate centred at 2.5 rests exactly on
        // it.
        SceneObject stacked = SceneKit.Box(world, "Caixa4", new Vector3(2.5f, 2.5f, 3f), new Vector3(1f, 1f, 1f), crateB);
        // Turning about the vertical axis keeps the base flat on the crate below.
        stacked.Transform.Rotate(0, 30, 0);
    }
}
