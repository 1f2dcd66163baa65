/*
 * Drives a simulated player past road objects built by JobsKit (checkpoint gates, a countdown, a
 * proximity button) and checks what the player sees, hears and can press; a last test analyses the
 * chime's samples directly. The scene tests go through Load, which creates the canvas and player
 * before running the test's own build step, so the lambdas can read those fields. Tests then
 * advance frames by hand, because the objects react as frames run, and assert on the resulting
 * state.
 */
using System.Numerics;
using CityDrive.Content;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Jobs;

public sealed class RoadKitTests : IDisposable
{
    private readonly TestWorld _t = new();
    private SceneObject _canvas = null!;
    private SceneObject _player = null!;

    public void Dispose() => _t.Dispose();

    private void Load(Action<World> build)
    {
        _t.Load("Cidade", w =>
        {
            _canvas = UiFactory.Canvas(w);
            _player = w.CreateObject("Jogador");
            _player.Tag = "Player";
            // Far from what the tests build: 100 from the first gate and about 73 from the garage
            // at (-38, 0, -38), so nothing has triggered before a test moves the player.
            _player.Transform.Position = new Vector3(0f, 0f, -100f);
            _player.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(1.8f, 1.4f, 4f);
                b.Center = new Vector3(0f, 0.7f, 0f);
            });
            _player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            build(w);
        });
        _t.Frame();
    }

    /// <summary>
    /// Places the player at the point instead of steering there, then runs two frames so the game
    /// can react before the assertions.
    /// </summary>
    private void Drive(Vector3 to)
    {
        _player.Transform.Position = to;
        _t.Frames(2);
    }

    [Fact]
    public void Driving_through_a_gate_shows_its_badge_chimes_once_and_the_gate_is_gone_when_the_chime_is_over()
    {
        CONTADOR[] gates = null!;
        // The bend matters: the first leg runs along +Z, the second along (0.707, 0, 0.707). A
        // second gate still facing along the first leg would score 0.707 in the final dot product,
        // not 1.
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f), new Vector3(30f, 0f, 70f) };
        Load(w => gates = JobsKit.BuildCheckpointRoute(w, _canvas, points, CheckpointChime.Clip));
        SceneObject first = gates[0].SceneObject;
        UiImage[] badges = Enumerable.Range(0, 3).Select(i => _t.World.Find("ImagemCheckpoint" + i)!.GetComponent<UiImage>()!).ToArray();
        Assert.All(badges, b => Assert.False(b.Enabled));

        Drive(points[0]);

        Assert.Equal(new[] { true, false, false }, badges.Select(b => b.Enabled));
        // Single fails on a second one-shot, so a gate that chimed again while the player stood in
        // it would be caught.
        Assert.Same(CheckpointChime.Clip, Assert.Single(first.GetComponent<AudioSource>()!.OneShots).Clip);
        // The badge lies over the game; it must not take clicks meant for what is under it.
        Assert.Null(_t.World.UiHandlerAt(badges[0].Rect.CanvasRect.Center));

        // Converts the chime's length to frames at 60 a second, with five spare so rounding down
        // cannot end the wait early.
        _t.Frames((int)(CheckpointChime.Seconds * 60f) + 5);
        Assert.True(first.IsDestroyed);
        Assert.False(badges[0].Enabled);
        Assert.False(gates[1].SceneObject.IsDestroyed);

        // The second gate faces the third: its opening lies across the road from one to the other.
        Vector3 along = Vector3.Normalize(points[2] - points[1]);
        Assert.Equal(1f, Vector3.Dot(gates[1].Transform.Forward, along), 3);
    }

    [Fact]
    public void The_countdown_shows_its_button_with_the_final_value_and_the_button_does_its_job()
    {
        Contagem countdown = null!;
        int clicks = 0;
        Load(w => countdown = JobsKit.BuildCountdown(w, _canvas, UiFactory.Center, Vector2.Zero, 100f, "Continuar", () => clicks++));
        SceneObject button = countdown.Botao!;
        Assert.False(button.ActiveSelf);

        // Half a second at 60 frames a second, enough for this countdown to reach its end.
        _t.Frames(30);

        Assert.True(button.ActiveSelf);
        Assert.Equal("1,0", countdown.TextoContador!.Text);
        button.GetComponent<UiButton>()!.Click();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8f, true)]
    [InlineData(8.1f, false)]
    public void The_proximity_button_shows_within_its_distance_of_the_player(float away, bool shown)
    {
        // The middle row sits exactly on the limit, since -38 + 8 = -30 has no rounding in floats;
        // it pins the distance of 8 as inclusive.
        var garage = new Vector3(-38f, 0f, -38f);
        Distancia proximity = null!;
        int clicks = 0;
        Load(w => proximity = JobsKit.BuildProximityButton(w, _canvas, garage, "Entrar na garagem", () => clicks++));
        SceneObject button = proximity.Botao!;
        _t.Frame();
        Assert.False(button.ActiveSelf);

        Drive(garage + new Vector3(away, 0f, 0f));

        Assert.Equal(shown, button.ActiveSelf);
        Assert.Equal("Entrar na garagem", button.GetComponent<UiButton>()!.Label);
        button.GetComponent<UiButton>()!.Click();
        // Click is called in the hidden case too, and must then leave the count at 0.
        Assert.Equal(shown ? 1 : 0, clicks);
    }

    [Fact]
    public void The_proximity_button_measures_from_whichever_vehicle_is_the_player_now()
    {
        var garage = new Vector3(20f, 0f, 0f);
        SceneObject? current = null;
        Distancia proximity = null!;
        // The last argument is asked for the vehicle while the game runs, and current is still
        // null during loading, so the button has to cope with no player.
        Load(w => proximity = JobsKit.BuildProximityButton(w, _canvas, garage, "Entrar na garagem", () => { }, () => current));
        SceneObject near = _t.World.CreateObject("Moto");
        near.Transform.Position = garage + new Vector3(0f, 0f, 3f);

        current = _player;
        _t.Frames(2);
        Assert.False(proximity.Botao!.ActiveSelf);

        // Neither vehicle moves between the two checks; the switch from about 102 away to 3 away
        // comes purely from the delegate's new answer.
        current = near;
        _t.Frames(2);
        Assert.True(proximity.Botao!.ActiveSelf);
    }

    [Fact]
    public void The_chime_strikes_loud_rings_on_both_partials_and_dies_away()
    {
        AudioClip clip = CheckpointChime.Clip;
        float[] wave = clip.Samples.Select(s => s / (float)short.MaxValue).ToArray();
        int rate = clip.SampleRate;
        float Rms(float from, float to) =>
            MathF.Sqrt(wave.Skip((int)(from * rate)).Take((int)((to - from) * rate)).Average(v => v * v));
        // Strength of one frequency over a stretch (Goertzel), relative to the stretch's energy.
        float Share(float hz, float from, float to)
        {
            // Both values are sample counts, so the stretch must lie inside the clip or the
            // indexing below throws.
            int start = (int)(from * rate), count = (int)((to - from) * rate);
            float coefficient = 2f * MathF.Cos(2f * MathF.PI * hz / rate);
            float s1 = 0f, s2 = 0f;
            for (int n = 0; n < count; n++)
            {
                float s = wave[start + n] + coefficient * s1 - s2;
                (s2, s1) = (s1, s);
            }
            float power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
            // A pure tone of amplitude A gives power near (A * count / 2)², which the first
            // division turns into A². Its mean square is A² / 2, so a lone tone scores about 2,
            // not 1; read the thresholds below on that scale.
            return power / (count * count / 4f) / (Rms(from, to) * Rms(from, to));
        }

        Assert.Equal(1, clip.Channels);
        Assert.Equal(CheckpointChime.Seconds, clip.Length, 2);
        Assert.InRange(wave.Max(MathF.Abs), 0.5f, 0.7f);
        // A factor of 20 in RMS is a drop of about 26 dB.
        Assert.True(Rms(0f, 0.1f) > 20f * Rms(clip.Length - 0.2f, clip.Length), "the chime should die away");
        Assert.True(Share(CheckpointChime.Fundamental, 0f, 0.1f) > 0.3f, "the fundamental should ring");
        Assert.True(Share(CheckpointChime.Fundamental * 2.76f, 0f, 0.1f) > 0.1f, "the upper partial should ring");
        // A control for the two checks above: noise spread over the spectrum would show up here as
        // well.
        Assert.True(Share(CheckpointChime.Fundamental * 1.9f, 0f, 0.1f) < 0.02f, "nothing should ring between the partials");
    }
}
