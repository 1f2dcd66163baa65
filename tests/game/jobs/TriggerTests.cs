/*
 * Moves two bodies in and out of a zone with a Trigger component and checks that the linked object
 * is visible while at least one of them is inside. Load builds the zone, the hidden button and
 * both bodies far away. JobScenes.MoveTo places a body and runs enough frames for physics to
 * notice. Leaving by destruction and hiding the zone itself are covered too.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Jobs;

public sealed class TriggerTests : IDisposable
{
    private static readonly Vector3 Inside = Vector3.Zero;

    private readonly TestWorld _t = new();
    private SceneObject _zone = null!;
    private SceneObject _button = null!;

    public void Dispose() => _t.Dispose();

    private SceneObject Body(string name) => _t.World.Find(name)!;

    private void Load()
    {
        _t.Load("Cidade", w =>
        {
            _button = w.CreateObject("Entregar");
            _button.SetActive(false);
            _zone = JobScenes.Zone(w, "Zona", Vector3.Zero, new Vector3(6f, 4f, 6f));
            _zone.AddComponent<Trigger>(t => t.Objeto = _button);
            JobScenes.Body(w, "Jogador", JobScenes.Away, "Player");
            // Five units to the side, so the two unit-sized bodies do not overlap while waiting.
            JobScenes.Body(w, "Trafego", JobScenes.Away + new Vector3(5f, 0f, 0f), "AI");
        });
    }

    [Fact]
    public void The_object_stays_while_any_body_is_inside_and_goes_with_the_last_one()
    {
        Load();

        JobScenes.MoveTo(_t, Body("Jogador"), Inside);
        Assert.True(_button.ActiveSelf);

        // The zone reaches 3 units from its centre, so a body at 1.5 with half a unit of its own
        // is fully inside.
        JobScenes.MoveTo(_t, Body("Trafego"), Inside + new Vector3(1.5f, 0f, 0f));
        JobScenes.MoveTo(_t, Body("Trafego"), JobScenes.Away);
        Assert.True(_button.ActiveSelf);

        JobScenes.MoveTo(_t, Body("Jogador"), JobScenes.Away);
        Assert.False(_button.ActiveSelf);

        JobScenes.MoveTo(_t, Body("Trafego"), Inside);
        Assert.True(_button.ActiveSelf);
    }

    [Fact]
    public void A_body_that_is_destroyed_inside_leaves_the_zone()
    {
        Load();
        JobScenes.MoveTo(_t, Body("Jogador"), Inside);

        _t.World.Destroy(Body("Jogador"));
        // Two frames hold a physics step, which is when the missing body is noticed.
        _t.Frames(2);

        Assert.False(_button.ActiveSelf);
    }

    [Fact]
    public void A_zone_hidden_with_bodies_inside_hides_the_object_and_finds_them_again_when_shown()
    {
        Load();
        JobScenes.MoveTo(_t, Body("Jogador"), Inside);
        JobScenes.MoveTo(_t, Body("Trafego"), Inside);

        _zone.SetActive(false);
        // Checked before a frame runs: hiding the zone hides the button immediately.
        Assert.False(_button.ActiveSelf);
        _t.Frames(2);
        Assert.False(_button.ActiveSelf);

        _zone.SetActive(true);
        // Neither body moves here, so the zone must find them again from where they stand.
        _t.Frames(2);
        Assert.True(_button.ActiveSelf);

        // Both count again: one leaving does not take the object away.
        JobScenes.MoveTo(_t, Body("Trafego"), JobScenes.Away);
        Assert.True(_button.ActiveSelf);
    }
}
