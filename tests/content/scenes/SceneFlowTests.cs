/*
 * Runs the booted game through its scenes: opening, menu, loading screen and city, then a purchase
 * in the garage that has to survive a restart. Game builds a world with the real content, and
 * Button finds the interface's buttons by name. A restart is played by resetting the static state,
 * starting a second world and giving it a copy of the first one's store file.
 */
using CityDrive.Content;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests;

[Collection(StaticState.Name)]
public class SceneFlowTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them.
    /// </summary>
    public SceneFlowTests() => StaticState.Reset();

    private static TestWorld Game()
    {
        var t = new TestWorld();
        GameContent.Boot(t.World);
        return t;
    }

    private static UiButton Button(World world, string name) => world.Find(name)!.GetComponent<UiButton>()!;

    [Fact]
    public void OpeningLeadsToTheMenuAfterThreeSecondsAndPlayLeadsThroughTheLoadingBarToTheCity()
    {
        using TestWorld t = Game();
        t.World.Scenes.LoadScene(GameContent.FirstScene);
        t.Frame();
        Assert.Equal(LoadingScreen.OpeningScene, t.World.Scenes.CurrentScene);

        // 175 frames after the first make 176, just short of the 180 in three seconds; the ten
        // below go past it.
        t.Frames(3 * 60 - 5);
        Assert.Equal(LoadingScreen.OpeningScene, t.World.Scenes.CurrentScene);
        t.Frames(10);
        Assert.Equal(MenuScene.Name, t.World.Scenes.CurrentScene);
        Assert.Contains(t.Lines, l => l.StartsWith("Scene \"Menu\" loaded at 3.0"));

        Button(t.World, "Jogar").Click();
        t.Frame();
        Assert.Equal(LoadingScreen.CityLoadingScene, t.World.Scenes.CurrentScene);

        UiImage bar = t.World.Find("Barra")!.GetComponent<UiImage>()!;
        var fills = new List<float>();
        // The limit of 200 frames turns a load that hangs into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 200 && t.World.Scenes.CurrentScene != CidadeScene.Name; i++)
        {
            t.Frame();
            // Asked again after the frame, because that frame may already have switched to the
            // city.
            if (t.World.Scenes.CurrentScene == LoadingScreen.CityLoadingScene) fills.Add(bar.FillAmount);
        }
        Assert.Equal(CidadeScene.Name, t.World.Scenes.CurrentScene);
        Assert.True(fills.Distinct().Count() >= 4, $"the bar moved through {string.Join(", ", fills.Distinct())}");
        // A list equal to its sorted self never steps back; repeated values are allowed.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void VehicleBoughtInTheGarageIsStillOwnedAfterARestart()
    {
        // Lies outside either world's own store path, under a random name so that runs do not
        // collide.
        string kept = Path.Combine(Path.GetTempPath(), "citydrive-kept-" + Guid.NewGuid().ToString("N"));
        using (TestWorld first = Game())
        {
            first.World.Scenes.LoadScene(CidadeScene.Name);
            first.Frames(2);
            first.World.Input.PressKey("e");
            first.Frame();
            first.World.Input.ReleaseKey("e");
            // Three steps from the first vehicle, number 0, lead to number 3, the one checked
            // below.
            for (int i = 0; i < 3; i++) Button(first.World, "Proximo").Click();
            first.Frames(2); // the buy image follows the vehicle one frame late
            Button(first.World, "Comprar").Click();
            first.Frames(2);
            Assert.Equal(1f, DataGame.Carro3Float);
            // Written out before the copy, so that the purchase is in the file that gets copied.
            first.World.Services.Prefs.Flush();
            File.Copy(first.StorePath, kept);
        }

        // Ownership also lives in static fields; without this reset the second world could see the
        // purchase without reading the file.
        StaticState.Reset();
        using TestWorld second = Game();
        File.Copy(kept, second.StorePath, overwrite: true);
        File.Delete(kept);
        // Built only after the copy is in place and before the city loads, so that the scene
        // starts from the kept values.
        second.World.Services.Prefs = new PrefsStore(second.StorePath, second.Log);
        second.World.Scenes.LoadScene(CidadeScene.Name);
        second.Frames(2);
        for (int i = 0; i < 3; i++) Button(second.World, "Proximo").Click();
        second.Frames(2);

        UiButton drive = Button(second.World, "Dirigir");
        // Held from before the click, so its state can still be read once the panel is hidden.
        SceneObject garageUi = second.World.Find("InterfaceGaragem")!;
        Assert.True(drive.IsShown);
        Assert.False(Button(second.World, "Comprar").IsShown);
        drive.Click();
        second.Frame();
        Assert.True(second.World.Find("Dirigivel3")!.IsLive);
        Assert.False(garageUi.ActiveSelf);
    }
}
