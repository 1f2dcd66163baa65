/*
 * Checks how DataGame fills its money and vehicle ownership from the preferences store, and which
 * DATA object stays when several meet. DataGame keeps its values in static members, so the class
 * belongs to a shared xUnit collection and its constructor resets them before each test. A test
 * first prepares the store, then loads a scene with LoadDataScene, runs a frame and looks at the
 * static values, the store or the objects left.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests;

[Collection(StaticState.Name)]
public class GameStateTests
{
    public GameStateTests() => StaticState.Reset();

    private static void LoadDataScene(TestWorld t, int copies = 1) => t.Load("Jogo", w =>
    {
        for (int i = 0; i < copies; i++)
        {
            SceneObject data = w.CreateObject("DATA" + i);
            data.Tag = "DATA";
            data.AddComponent<DataGame>();
        }
    });

    [Fact]
    public void FirstRunWritesEveryKeyWithZero()
    {
        using var t = new TestWorld();
        LoadDataScene(t);
        t.Frame();

        var keys = t.World.Services.Prefs.Entries().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(0f, keys["Dinheiro"]);
        Assert.Equal(0f, keys["Carro"]);
        // With "Carro" for the first vehicle, the numbered keys 1 to 15 make up sixteen.
        for (int n = 1; n <= 15; n++) Assert.Equal(0f, keys["Carro" + n]);
        Assert.Equal(0f, DataGame.Result);
        Assert.Equal(0, DataGame.SelectionIndexCar);
    }

    [Fact]
    public void StoredMoneyAndOwnershipAreLoadedBeforeTheFirstFrame()
    {
        using var t = new TestWorld();
        // Stored before the scene is loaded, because loading is when the values are read. The debt
        // must come back as it is, not raised to zero.
        t.World.Services.Prefs.SetFloat("Dinheiro", -500f);
        t.World.Services.Prefs.SetFloat("Carro7", 1f);
        DataGame.Carro3Float = 1f; // in memory only: the missing key takes the current value
        LoadDataScene(t);
        t.Frame();

        Assert.Equal(-500f, DataGame.Result);
        Assert.Equal(1f, DataGame.Carro7Float);
        Assert.Equal(1f, t.World.Services.Prefs.GetFloat("Carro3"));
        Assert.Equal(0f, DataGame.Carro6Float);
    }

    [Fact]
    public void AVehicleBeyondTheSixteenthKeepsItsPurchaseAcrossARestartWhenTheCatalogueHoldsIt()
    {
        string kept = Path.Combine(Path.GetTempPath(), "citydrive-seventeen-" + Guid.NewGuid().ToString("N") + ".dat");
        try
        {
            // Ownership index 16 is the seventeenth vehicle, so the catalogue has to hold 17 for
            // its key to count.
            DataGame.LoadedVehicles = 17;
            using (var first = new TestWorld())
            {
                LoadDataScene(first);
                first.Frame();
                first.World.Services.Prefs.SetFloat(DataGame.OwnershipKey(16), 1f);
                // The copy reads the file and not the store's memory, so the flush has to come
                // first.
                first.World.Services.Prefs.Flush();
                File.Copy(first.StorePath, kept);
            }
            // A missing key takes the value in memory, so without this reset the last assertion
            // could pass with nothing read from the file.
            StaticState.Reset();

            using var second = new TestWorld(withStore: false);
            using var store = new PrefsStore(kept, second.Log);
            second.World.Services.Prefs = store;
            LoadDataScene(second);
            second.Frame();

            Assert.Equal(1f, DataGame.Carro16Float);
        }
        finally
        {
            // The count is static and would reach later tests, so it is put back even when an
            // assertion fails. The second store is closed by then, as its using ends with the try
            // block.
            DataGame.LoadedVehicles = 16;
            File.Delete(kept);
        }
    }

    /// <summary>
    /// Three copies leave two, DATA1 and DATA2: one object is removed, not all but one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void DuplicateDataObjectsLoseExactlyTheFirstCopy(int copies)
    {
        using var t = new TestWorld();
        LoadDataScene(t, copies);
        t.Frame();

        SceneObject[] left = t.World.FindAllWithTag("DATA");
        Assert.Equal(copies - 1, left.Length);
        Assert.DoesNotContain(left, o => o.Name == "DATA0");
    }

    [Fact]
    public void DataObjectSurvivesSceneLoadsAndTheNewCopyReplacesIt()
    {
        using var t = new TestWorld();
        LoadDataScene(t);
        t.World.Scenes.Register("Outra", w => new[] { 1f });
        t.World.Scenes.LoadScene("Outra");
        t.Frame();
        // "Outra" creates no DATA object, so the one found here has outlived its own scene.
        Assert.Single(t.World.FindAllWithTag("DATA"));

        DataGame.Result = 10f;
        LoadDataScene(t);
        t.Frame();
        Assert.Single(t.World.FindAllWithTag("DATA"));
        Assert.Equal(0f, DataGame.Result); // reloaded from the store, which no money label updated
    }
}
