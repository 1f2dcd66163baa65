using CityDrive.Game.Tests;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Play;

/// <summary>The minimap's picture is worked out only while frames are drawn; its keys work either way.</summary>
[Collection(StaticState.Name)]
public class MinimapHeadlessTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMapIsFilledOnlyWhileFramesAreDrawnAndItsKeysWorkEitherWay(bool drawn)
    {
        using CityPlay play = CityPlay.StartDriving();
        play.World.Graphics.FramesDrawn = drawn;
        Minimapa map = play.World.FindObjectOfType<Minimapa>()!;
        int before = map.Textura.Version;

        play.Frame();
        play.Frame();
        Assert.Equal(drawn, map.Textura.Version != before);

        play.Press(Minimapa.CityKey);
        play.Frame();
        Assert.True(map.CidadeInteira);
    }
}
