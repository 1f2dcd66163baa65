/*
 * Checks the table that records unlocked vehicles and the script that shows or hides a block for
 * each entry. A pick sets the current vehicle, an earned reward marks its entry, and the next
 * frame carries the table over to the blocks. Rewards are mostly delivered by calling the
 * service's handler directly, which skips loading and watching an ad. The table is static, so it
 * outlives a scene change and is reset before each test.
 */
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Ads;

[Collection(StaticState.Name)]
public class UnlockTableTests
{
    public UnlockTableTests() => StaticState.Reset();

    /// <summary>Steps: "pick N" presses SetQualCarN, "set N" writes QualCar as nothing in the game does, "reward" is one earned reward.</summary>
    [Theory]
    [InlineData("reward", new int[0])]
    [InlineData("pick 5, reward, reward", new[] { 4 })]
    [InlineData("pick 3, pick 7, reward", new[] { 6 })]
    [InlineData("pick 3, reward, pick 7, reward", new[] { 2, 6 })]
    [InlineData("pick 1, reward, pick 20, reward", new[] { 0, 19 })]
    [InlineData("set 21, reward, set -1, reward, set 0, reward", new int[0])]
    public void AnEarnedRewardUnlocksOnlyTheVehiclePickedLast(string steps, int[] unlocked)
    {
        using var scene = new AdsScene();
        scene.T.Frame();

        foreach (string step in steps.Split(", "))
        {
            string[] words = step.Split(' ');
            switch (words[0])
            {
                case "pick": AdServiceTests.Pick(scene.Unlocks, int.Parse(words[1])); break;
                // Writes numbers the buttons cannot produce. The row with 21, -1 and 0 expects
                // rewards for them to unlock nothing and raise no exception.
                case "set": AnunciosSeleçao.QualCar = int.Parse(words[1]); break;
                case "reward": scene.Service!.HandleUserEarnedReward(null, new Reward("recompensa", 1)); break;
            }
        }

        Assert.Equal(unlocked, scene.Unlocked());
        // A second reward for the same vehicle must leave its entry at 1, not count up to 2.
        Assert.All(Enumerable.Range(0, AnunciosSeleçao.Vehicles), i => Assert.InRange(AnunciosSeleçao.IDS[i], 0, 1));
    }

    /// <summary>
    /// Runs from 1 to the number of vehicles, matching the button numbers; the block expected for
    /// each is one lower.
    /// </summary>
    public static TheoryData<int> EveryVehicle => new(Enumerable.Range(1, AnunciosSeleçao.Vehicles));

    [Theory]
    [MemberData(nameof(EveryVehicle))]
    public void EachPickButtonLeadsToItsOwnVehiclesBlock(int vehicle)
    {
        using var scene = new AdsScene();
        scene.T.Frame();

        AdServiceTests.Pick(scene.Unlocks, vehicle);
        scene.Service!.HandleUserEarnedReward(null, new Reward("recompensa", 1));
        scene.T.Frame();

        Assert.Equal(new[] { vehicle - 1 }, scene.Hidden());
    }

    [Fact]
    public void TheBlocksFollowTheTableEveryFrameWhateverElseMovesThem()
    {
        using var scene = new AdsScene(withService: false);
        AnunciosSeleçao.IDS[4] = 1;
        scene.T.Frame();

        // Both blocks are moved against the table, one hidden while its entry is 0 and one shown
        // while its entry is 1, so the script has to correct both directions in a single frame.
        scene.Blocks[0].SetActive(false);
        scene.Blocks[4].SetActive(true);
        scene.T.Frame();

        Assert.Equal(new[] { 4 }, scene.Hidden());
    }

    [Fact]
    public void BlocksHiddenByTheSceneAreShownAtTheStartOfARunAndEntriesPastTheTwentiethAreLeftAlone()
    {
        using var scene = new AdsScene(withService: false);
        scene.T.Load("Outra", w =>
        {
            // Two blocks more than the table has entries, all hidden. The first twenty have
            // entries of 0 and are shown again, while blocks 20 and 21 have no entry and keep the
            // state the scene gave them.
            SceneObject[] blocks = Enumerable.Range(0, 22).Select(i => w.CreateObject("Bloco" + i)).ToArray();
            foreach (SceneObject block in blocks) block.SetActive(false);
            w.CreateObject("Anuncios").AddComponent<AnunciosSeleçao>(a => a.Blocks = blocks);
        });
        scene.T.Frame();

        SceneObject[] all = scene.T.World.Objects.Where(o => o.Name.StartsWith("Bloco")).ToArray();
        Assert.Equal(Enumerable.Range(20, 2).Select(i => "Bloco" + i), all.Where(o => !o.ActiveSelf).Select(o => o.Name));
    }

    [Fact]
    public void AnUnlockHoldsInEveryLaterSceneOfTheRun()
    {
        using var scene = new AdsScene();
        scene.StartAndLoadAll();
        scene.Unlocks.SetQualCar5();
        scene.Service!.ShowRewarded();
        scene.WatchToTheEndAndClose();

        // Loading builds new blocks that start out visible, so finding block 4 hidden shows that
        // the unlock came from the table and not from the old scene's objects.
        scene.Load();
        scene.T.Frame();

        Assert.Equal(new[] { 4 }, scene.Hidden());
    }
}
