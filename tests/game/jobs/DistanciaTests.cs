/*
 * Places a Distancia component at a fixed spot and a second object at a chosen offset, then checks
 * the button's visibility and the logged distance after a frame. Load builds the scene anew for
 * each case with the button hidden, so a shown button must come from the component. Later frames
 * are used to check that visibility is worked out again each time.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Jobs;

public sealed class DistanciaTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so a distance measured from the origin instead of between the two
    /// points would fail.
    /// </summary>
    private static readonly Vector3 Spot = new(10f, 1f, -4f);

    private readonly TestWorld _t = new();
    private SceneObject _other = null!;
    private SceneObject _button = null!;

    public void Dispose() => _t.Dispose();

    private void Load(Vector3 offset, float limit)
    {
        _t.Load("Cidade", w =>
        {
            _button = w.CreateObject("Entrar na garagem");
            _button.SetActive(false);
            _other = w.CreateObject("Jogador");
            _other.Transform.Position = Spot + offset;
            SceneObject spot = w.CreateObject("Garagem");
            spot.Transform.Position = Spot;
            spot.AddComponent<Distancia>(d =>
            {
                d.Distacia = limit;
                d.PontoB = _other;
                d.Botao = _button;
            });
        });
    }

    /// <summary>
    /// 3 and 4 give exactly 5, which still shows the button; adding 0.1 in z gives the root of
    /// 25.01, logged as 5,001, which hides it.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 5f, true, "5")]
    [InlineData(0f, -3f, 4f, 5f, true, "5")]
    [InlineData(3f, 4f, 0.1f, 5f, false, "5,001")]
    [InlineData(0f, 0f, 0f, 0f, true, "0")]
    [InlineData(-6f, 0f, 8f, 9.99f, false, "10")]
    public void The_button_shows_up_to_and_at_exactly_the_distance_and_the_distance_is_logged(float x, float y, float z, float limit, bool shown, string logged)
    {
        Load(new Vector3(x, y, z), limit);

        _t.Frame();

        Assert.Equal(shown, _button.ActiveSelf);
        Assert.Equal(logged, _t.Lines[^1]);
    }

    [Fact]
    public void The_button_follows_the_other_point_every_frame_and_overrides_any_other_change()
    {
        Load(new Vector3(0f, 0f, 4f), 5f);
        _t.Frame();
        Assert.True(_button.ActiveSelf);

        // The distance is still 4 of 5, so the next frame has to undo this change.
        _button.SetActive(false);
        _t.Frame();
        Assert.True(_button.ActiveSelf);

        _other.Transform.Position = Spot + new Vector3(0f, 0f, 7f);
        _t.Frame();
        Assert.False(_button.ActiveSelf);

        _button.SetActive(true);
        _t.Frame();
        Assert.False(_button.ActiveSelf);
    }
}
