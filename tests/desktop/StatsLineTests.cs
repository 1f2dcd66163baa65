using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

public class StatsLineTests
{
    [Fact]
    public void Counts_only_live_objects_and_lists_tags_sorted()
    {
        using var world = new TestWorld();
        world.Load("Pátio", w =>
        {
            w.CreateObject("carro A").Tag = "Vehicle";
            w.CreateObject("carro B").Tag = "Vehicle";
            w.CreateObject("câmera").Tag = "MainCamera";
            w.CreateObject("escondido").Tag = "Hidden";
            w.CreateObject("chão");
        });
        world.World.Find("escondido")!.SetActive(false);
        world.Frames(29);

        string line = StatsLine.Format(world.World);

        Assert.StartsWith("frames=30 time=0.5 scene=Pátio objects=4 tag.MainCamera=1 tag.Vehicle=2 errors=0 update_ms_mean=", line);
        Assert.Matches(@"update_ms_mean=\d+\.\d{3} update_ms_max=\d+\.\d{3}$", line);
    }
}
