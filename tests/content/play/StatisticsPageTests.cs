/*
 * Plays through CityPlay to check that deliveries and distance are counted, shown on the
 * statistics page and kept in a file of their own. The first test makes a delivery, compares the
 * page with the counters in memory, then shuts the world down and reads the same path into a fresh
 * PlayerStats. The second opens the page from the main menu. Both read the page through Text,
 * which finds a text object by its name.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>The statistics as the player meets them: counted while playing, on their page from both menus, kept in their own file.</summary>
[Collection(StaticState.Name)]
public class StatisticsPageTests
{
    [Fact]
    public void WhatThePlayerDidShowsOnThePauseMenusPageAndIsKeptInItsOwnFileNotInTheStore()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        string path = Path.Combine(play.Test.Folder, PlayerStats.FileName);
        // Bound to this path before anything is counted, since the same path is read back after
        // the shutdown.
        play.World.Services.Stats.Load(path, play.World.Log);
        play.Click("Trabalhos");
        play.Click("Correios");
        Vector3 start = play.VehiclePosition;
        play.Hold(120, "w");
        // Height is dropped, so a body moving on its suspension does not add to the distance.
        float driven = Vector3.Distance(start with { Y = 0f }, play.VehiclePosition with { Y = 0f });
        play.PutVehicleAt(play.World.Find(JobsKit.PointName(0))!.Transform.Position with { Y = 0.3f });
        play.FramesUntil(() => play.Shows("Entregar"), 60, "\"Entregar\" at the drop-off");
        play.Click("Entregar");

        play.Press("escape");
        play.Click("Estatísticas");
        Assert.False(play.Shows("Trabalhos"));
        CultureInfo culture = CultureInfo.CurrentCulture;
        Assert.Equal("1", Text(play, "Entregas0"));
        Assert.Equal("0", Text(play, "Entregas1"));
        Assert.Matches(@"^\d+:\d\d$", Text(play, "Recorde0"));
        Assert.Equal("—", Text(play, "Recorde1"));
        Assert.Equal(string.Format(culture, "Ganho com trabalhos: {0:C0}", JobsKit.Jobs[0].Pay), Text(play, "Total1"));
        Assert.Equal("Veículos: 1 de 16", Text(play, "Total5"));
        float counted = play.World.Services.Stats.Distance;
        // The straight line is the shortest way between two points, so it serves as the floor; the
        // 30 m above it leave room for curves and rolling on.
        Assert.True(counted >= driven && counted < driven + 30f, $"{counted} m counted for about {driven} m driven");
        play.Click("Voltar");
        Assert.True(play.Shows("Estatísticas"), "Voltar did not go back to the pause menu");

        play.World.Shutdown();
        var again = new PlayerStats();
        again.Load(path, play.World.Log);
        // Compared without tolerance: the distance read on the paused page must survive the file
        // exactly.
        Assert.Equal((1, JobsKit.Jobs[0].Pay, counted), (again.Deliveries(JobsKit.Jobs[0].Key), again.MoneyFromJobs, again.Distance));
        string[] statsWords = { "Entreg", "Recorde", "Multa", "Distanc", "Checkpoint", "Correios" };
        Assert.DoesNotContain(play.World.Services.Prefs.Entries(), e => statsWords.Any(w => e.Key.Contains(w, StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void TheMainMenuOpensThePageWithTheVehiclesOwnedOutOfSixteen()
    {
        using CityPlay play = CityPlay.Open(MenuScene.Name);
        // Set before the page opens. Two vehicles are marked here and three are expected, because
        // a new game already counts one, as the other test's "1 de 16" shows.
        DataGame.OwnershipFloat(3) = 1f;
        DataGame.OwnershipFloat(15) = 1f;
        play.Click("Estatísticas");
        play.Frame();
        Assert.Equal("Veículos: 3 de 16", Text(play, "Total5"));
        Assert.Equal("Checkpoints: 0", Text(play, "Total4"));
    }

    /// <summary>
    /// A missing object, component or text throws with the name asked for, so a renamed label is
    /// not mistaken for a wrong value.
    /// </summary>
    private static string Text(CityPlay play, string name) =>
        play.World.Find(name)?.GetComponent<UiText>()?.Text ?? throw new InvalidOperationException($"no shown text \"{name}\"");
}
