using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.City;

/// <summary>The city scene, built once for the tests that only look at what it contains.</summary>
public sealed class CityFixture : IDisposable
{
    public CityFixture()
    {
        StaticState.Reset();
        Test = CityWorld.Create();
        Test.World.Scenes.LoadScene(CidadeScene.Name);
        // The frame that switches to the city, then its first own frame, in which the culling starts.
        Test.Frames(2);
    }

    public TestWorld Test { get; }
    public World World => Test.World;

    /// <summary>Every component of a kind on the scene's objects, shown or hidden.</summary>
    public T[] All<T>() where T : class => World.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<T>()).ToArray();

    public void Dispose() => Test.Dispose();
}
