/*
 * Checks two small graphics scripts against the world's graphics settings: the quality buttons,
 * which select a level by its index, and the shadow script, which sets shadows back to full at
 * each frame. The constructor supplies three quality levels, so the indices 0 to 2 exist for the
 * buttons to select.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Flow;

public sealed class GraphicsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public GraphicsTests()
    {
        _world.World.Graphics.QualityLevels = new[]
        {
            new QualityLevel("Baixo", 1024, false, false, 180f),
            new QualityLevel("Médio", 2048, true, false, 350f),
            new QualityLevel("Alto", 2048, true, true, 700f),
        };
    }

    public void Dispose() => _world.Dispose();

    private GraphicsSettings Graphics => _world.World.Graphics;

    /// <summary>
    /// The starting levels show that a button goes straight to its level: Low takes 2 to 0 and High
    /// takes 0 to 2, where moving by one step would end at 1.
    /// </summary>
    [Theory]
    [InlineData("Low", 2, 0)]
    [InlineData("Medium", 0, 1)]
    [InlineData("High", 0, 2)]
    [InlineData("High", 1, 2)]
    public void EachQualityButtonSelectsItsLevel(string button, int before, int after)
    {
        Graficos graficos = null!;
        _world.Load("Opcoes", world => graficos = world.CreateObject("Graficos").AddComponent<Graficos>());
        // Set after the scene has loaded, so the button starts from this level whatever loading
        // did.
        Graphics.SetQualityLevel(before);

        typeof(Graficos).GetMethod(button)!.Invoke(graficos, null);

        Assert.Equal(after, Graphics.QualityIndex);
    }

    [Theory]
    [InlineData(ShadowSetting.Disable)]
    [InlineData(ShadowSetting.HardOnly)]
    public void ShadowsComeBackOnAtTheNextFrameAfterAnotherSetting(ShadowSetting other)
    {
        _world.Load("Cidade", world => world.CreateObject("Sombras").AddComponent<Sombras>());
        _world.Frame();

        Graphics.Shadows = other;
        // Makes sure the other setting was really taken, so that the change back can only come
        // from the frame that follows.
        Assert.Equal(other, Graphics.Shadows);
        _world.Frame();

        Assert.Equal(ShadowSetting.All, Graphics.Shadows);
    }
}
