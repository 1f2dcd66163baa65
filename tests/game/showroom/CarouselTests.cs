/*
 * Exercises the selecao component, which builds one copy per template and shows a single copy at a
 * time, stepped by a next and a previous button. LoadCarousel builds the scene and runs a frame;
 * Click then replays a string of button presses, and ShownCopies names the copies left active.
 * Copies are found by name among the world's objects, so the template names must differ from those
 * of the other scene objects.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Showroom;

public sealed class CarouselTests : IDisposable
{
    /// <summary>
    /// Away from the origin on purpose, so that a copy placed at the carousel's position would fail
    /// the test that expects Vector3.Zero.
    /// </summary>
    private static readonly Vector3 CarouselPosition = new(5f, 2f, -3f);
    private static readonly Quaternion CarouselRotation = Rotations.Euler(0f, 40f, 0f);

    private readonly TestWorld _world = new();
    private SceneObject _carousel = null!;
    private UiButton _next = null!;
    private UiButton _previous = null!;
    private string[] _names = Array.Empty<string>();

    public void Dispose() => _world.Dispose();

    // Templates, clicks ("n" next, "p" previous), the copy shown afterwards.
    [Theory]
    [InlineData(3, "", "A")]
    [InlineData(3, "n", "B")]
    [InlineData(3, "nn", "C")]
    [InlineData(3, "nnn", "A")]
    [InlineData(3, "p", "C")]
    [InlineData(3, "pp", "B")]
    [InlineData(3, "nnpn", "C")]
    [InlineData(2, "n", "B")]
    [InlineData(2, "nn", "A")]
    [InlineData(2, "p", "B")]
    [InlineData(2, "pp", "A")]
    public void TheButtonsStepThroughTheCopiesWrappingAtBothEnds(int templates, string clicks, string shown)
    {
        LoadCarousel(templates);

        // Clicks apply one after another from A: with three templates "nnpn" goes B, C, B, C, and
        // a single "p" wraps from A to C.
        Click(clicks);

        Assert.Equal(new[] { shown }, ShownCopies());
        Assert.Equal(templates, Copies().Count());
    }

    [Fact]
    public void ASingleTemplateBuildsNothingAndTheButtonsDoNothing()
    {
        LoadCarousel(1);

        Click("npn");

        Assert.Empty(Copies());
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void EveryCopyStandsAtTheOriginWithTheCarouselSRotation()
    {
        LoadCarousel(3);

        Assert.All(Copies(), copy =>
        {
            Assert.Null(copy.Transform.Parent);
            Assert.Equal(Vector3.Zero, copy.Transform.Position);
            // A quaternion and its negation are the same rotation, so the absolute dot product is
            // compared; it is 1 for equal rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(CarouselRotation, copy.Transform.Rotation)) > 0.99999f);
        });
    }

    [Fact]
    public void HidingTheCarouselLeavesTheCopyOnShowAndShowingItAgainStepsOneCopyAClick()
    {
        LoadCarousel(3);
        Click("n");

        _carousel.SetActive(false);
        _world.Frame();
        Assert.Equal(new[] { "B" }, ShownCopies());

        _carousel.SetActive(true);
        _world.Frame();
        // One click must go from B to C. If showing the carousel again added a second click
        // handler, the same click would step twice and land on A.
        Click("n");
        Assert.Equal(new[] { "C" }, ShownCopies());
    }

    private void LoadCarousel(int templates)
    {
        _names = new[] { "A", "B", "C" }.Take(templates).ToArray();
        _world.Load("Vitrine", world =>
        {
            _next = world.CreateObject("Proximo").AddComponent<UiButton>();
            _previous = world.CreateObject("Anterior").AddComponent<UiButton>();
            _carousel = world.CreateObject("Carrossel");
            _carousel.Transform.Position = CarouselPosition;
            _carousel.Transform.Rotation = CarouselRotation;
            _carousel.AddComponent<selecao>(carousel =>
            {
                // Each template's factory names its object after the template, which is what lets
                // Copies find it.
                carousel._myTemplates = _names.Select(name => new Template(name, w => w.CreateObject(name))).ToList();
                carousel._nextButton = _next;
                carousel._previousButton = _previous;
            });
        });
        _world.Frame();
    }

    private void Click(string clicks)
    {
        // Any character other than 'n' presses the previous button.
        foreach (char c in clicks) (c == 'n' ? _next : _previous).Click();
    }

    /// <summary>
    /// The query is evaluated anew at each use, so it reflects the world after the latest click.
    /// Destroyed objects are skipped because the world's list may still hold them.
    /// </summary>
    private IEnumerable<SceneObject> Copies() => _world.World.Objects.Where(o => !o.IsDestroyed && _names.Contains(o.Name));

    private string[] ShownCopies() => Copies().Where(o => o.ActiveSelf).Select(o => o.Name).ToArray();
}
