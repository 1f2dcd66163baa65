/*
 * Loads a 24-block city through the loading scene and compares what was built with counts derived
 * from the street grid and from the default city's size; a second test checks which source decides
 * the size. Each test case starts from a world made by CityWorld, after the constructor has reset
 * the static state. The size is set before the scene loads, because the city is built from it, and
 * frames are then run by hand until the scene changes.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.City;

/// <summary>The city at the largest size players ask for, built by the same generator as the default one.</summary>
[Collection(StaticState.Name)]
public class LargeCityTests
{
    /// <summary>
    /// A multiple of the default 6 blocks, so the divisions below are exact: 24 / 6 = 4, giving 2 *
    /// 4 * 4 = 32 squares and parks.
    /// </summary>
    private const int Size = 24;

    public LargeCityTests() => StaticState.Reset();

    [Fact]
    public void TheCityOfTwentyFourBlocksLoadsThroughTheBarWithEveryPartOfTheDefaultOne()
    {
        using TestWorld t = CityWorld.Create();
        t.World.Services.Settings.Set(CidadeScene.CitySizeSetting, Size.ToString(CultureInfo.InvariantCulture));
        t.World.Scenes.LoadScene(LoadingScreen.CityLoadingScene);
        t.Frame();
        UiImage bar = t.World.Find("Barra")!.GetComponent<UiImage>()!;
        var fills = new List<float>();
        // The cap of 3000 frames makes a load that never ends fail at the scene assertion instead
        // of hanging.
        for (int i = 0; i < 3000 && t.World.Scenes.CurrentScene != CidadeScene.Name; i++)
        {
            t.Frame();
            // Checked again after the frame, since that frame may have switched scenes and the bar
            // belongs to the loading one.
            if (t.World.Scenes.CurrentScene == LoadingScreen.CityLoadingScene) fills.Add(bar.FillAmount);
        }
        Assert.Equal(CidadeScene.Name, t.World.Scenes.CurrentScene);
        Assert.True(fills.Distinct().Count() >= 20, $"the bar moved through {string.Join(", ", fills.Distinct())}");
        // Equal to its own sorted copy means the bar never moved back; repeated values are
        // allowed.
        Assert.Equal(fills.OrderBy(f => f), fills);

        var grid = new StreetGrid(Size);
        World w = t.World;
        Assert.Equal(Size * Size, w.Objects.Count(o => o.IsLive && o.Transform.Parent == null && o.Name.StartsWith("Quadra", StringComparison.Ordinal)));
        Assert.NotNull(w.Find($"Quadra{Size - 1}_{Size - 1}"));
        Assert.Equal(grid.AllCrossings().Count(c => grid.IsJunction(c.I, c.J)), All<TrafficLights>(w).Length);
        Assert.Equal(grid.Lines * grid.Blocks * 4, All<AIInstantiate>(w).Length);
        int districts = Size / CityTraffic.DistrictBlocks;
        Assert.Equal(districts * districts, All<AIOtimization>(w).Length);
        // A square and a park in every six by six blocks.
        Assert.Equal(2 * (Size / StreetGrid.DefaultBlocks) * (Size / StreetGrid.DefaultBlocks),
            w.Objects.Count(o => o.IsLive && o.Name.StartsWith("Quadra", StringComparison.Ordinal) && o.GetComponents<BoxCollider>().Count() == 1));
        Assert.NotNull(w.Find("Garagem"));
        Assert.Single(All<Trabalho>(w));
        Assert.True(grid.OnRoad(StreetGrid.Crossing(Size, Size)) && !grid.OnRoad(StreetGrid.Crossing(Size + 1, Size)));

        AIController controller = Assert.Single(All<AIController>(w));
        // The vehicle limit grows with the area: 4 * 4 = 16 times the default city's.
        int usual = CityTraffic.MaxVehicles * (Size / StreetGrid.DefaultBlocks) * (Size / StreetGrid.DefaultBlocks);
        Assert.Equal(usual, controller.maxVehicles);
        Assert.Equal(usual, w.FindAllWithTag("AI").Length);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Theory]
    [InlineData(0, null, null, 6)]
    [InlineData(0, "12", null, 12)]
    [InlineData(24, "12", null, 24)]
    [InlineData(24, "12", "18", 18)]
    [InlineData(18, null, "abc", 18)]
    public void TheCitysSizeIsTheRunsVariableElseThePlayersChoiceElseTheSettingsFiles(int chosen, string? file, string? environment, int blocks)
    {
        using TestWorld t = CityWorld.Create();
        t.World.Services.Options.CitySize = chosen;
        if (file != null) t.World.Services.Settings.Set(CidadeScene.CitySizeSetting, file);
        t.World.Services.Settings.Environment = name => name == "CITYDRIVE_CITYSIZE" ? environment : null;

        Assert.Equal(blocks, CidadeScene.CitySize(t.World));
        // The text abc is no number: it logs one error and the chosen 18 stands.
        Assert.Equal(environment == "abc" ? 1 : 0, t.Errors.Count);
    }

    private static T[] All<T>(World w) where T : class =>
        w.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<T>()).ToArray();
}
