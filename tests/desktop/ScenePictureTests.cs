using CityDrive.Content;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

/// <summary>
/// Frame by frame from "Jogar" into the garage: the window draws a frame only once the scene's
/// picture is complete, and every such frame shows the free Hatch with its name, price and
/// "Dirigir"; the frames before it keep the loading screen.
/// </summary>
public class ScenePictureTests
{
    [Fact]
    public void EveryGarageFrameTheWindowDrawsIsCompleteAndTheLoadingScreenCoversTheOnesBefore()
    {
        using var t = new TestWorld();
        GameContent.Boot(t.World);
        t.World.Scenes.LoadScene(LoadingScreen.CityLoadingScene);
        t.FramesUntil(() => t.World.Scenes.CurrentScene == LoadingScreen.CityLoadingScene, 10, "the loading screen");

        var drawn = new List<string>();
        int covered = 0;
        for (int frame = 0; frame < 1200 && drawn.Count < 5; frame++)
        {
            t.Frame();
            if (t.World.Scenes.CurrentScene != CidadeScene.Name) continue;
            if (ScenePicture.IsComplete(t.World)) drawn.Add(GarageAsShown(t.World));
            else covered++;
        }

        Assert.Equal(ScenePicture.FramesToComplete, covered);
        Assert.Equal(Enumerable.Repeat("Hatch Compacto | 0 | Dirigir", 5), drawn);
    }

    /// <summary>The garage's card as the player would read it: the name, the price and the button whose face shows.</summary>
    private static string GarageAsShown(World world)
    {
        SceneObject garage = world.Find("InterfaceGaragem")!;
        string Text(string name) => garage.GetComponentsInChildren<UiText>().Single(x => x.SceneObject.Name == name).Text;
        string[] buttons = garage.GetComponentsInChildren<UiImage>()
            .Where(i => i.SceneObject.Name is "Comprar" or "Dirigir" && i.Enabled)
            .Select(i => i.SceneObject.Name).ToArray();
        return $"{Text("Nome")} | {Text("Preco")} | {string.Join(" + ", buttons)}";
    }
}
