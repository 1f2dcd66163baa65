/*
 * Checks that a paused World holds game time still and later carries on as if the pause had not
 * happened. Clockwork gathers several time-driven things in one scene and reads them as a
 * Snapshot, so two worlds, or two moments of one world, can be compared in a single assertion. The
 * other tests cover scripts that opt out of the pause, and a scene load that ends it.
 */
using System.Collections;
using System.Numerics;
using CityDrive.Platform.Tests.Physics;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class PauseTests
{
    [Fact]
    public void APauseStopsGameTimeAndTheGameResumesExactlyWhereItStood()
    {
        // Both worlds get 30 + 60 running frames; one also gets 200 paused frames in between. The
        // unpaused world supplies the expected values, so none are written out here.
        using var paused = new TestWorld();
        using var straight = new TestWorld();
        Clockwork inPause = Clockwork.Build(paused);
        Clockwork unpaused = Clockwork.Build(straight);
        paused.Frames(30);
        straight.Frames(30);
        Snapshot before = inPause.Read();

        paused.World.Pause();
        paused.Frames(200);
        // Record equality compares the floats without tolerance, so even one small physics or
        // clock step taken during the pause fails here.
        Assert.Equal(before, inPause.Read());

        paused.World.Resume();
        paused.Frames(60);
        straight.Frames(60);
        Assert.Equal(unpaused.Read(), inPause.Read());
        Assert.True(inPause.Read().Ticks > before.Ticks, "the game did not run again after the pause");
    }

    [Fact]
    public void AScriptThatRunsWhilePausedKeepsItsUpdateAndRoutinesAndOnlyItStartsDuringThePause()
    {
        using var t = new TestWorld();
        PauseAware menu = null!;
        Counter game = null!;
        t.Load("S", w => menu = w.CreateObject("Menu").AddComponent<PauseAware>());
        int routineSteps = 0;
        menu.StartRoutine(EveryFrame(() => routineSteps++));
        t.World.Pause();
        // Created after Pause, so its first update has to wait for Resume; the two frames after
        // that give exactly 2.
        game = t.World.CreateObject("Jogo").AddComponent<Counter>();
        t.Frames(5);

        Assert.Equal(5, menu.Updates);
        // One step runs inside StartRoutine and one in each of the 5 paused frames, hence 6.
        Assert.Equal(6, routineSteps);
        Assert.Equal(0, game.Updates);

        t.World.Resume();
        t.Frames(2);
        Assert.Equal(2, game.Updates);
    }

    [Fact]
    public void ASceneSwitchEndsThePause()
    {
        using var t = new TestWorld();
        t.Load("A", _ => { });
        t.World.Pause();
        t.Load("B", _ => { });
        Assert.False(t.World.IsPaused);
    }

    private static IEnumerator EveryFrame(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    private readonly record struct Snapshot(float Clock, Vector3 Falling, float AudioTime, bool AudioPlaying, int Ticks, int Waits, int Timers);

    /// <summary>A falling body, a playing sound, a counting script, a routine that waits a second at a time and a repeating timer.</summary>
    private sealed class Clockwork : ScriptComponent
    {
        private SceneObject _body = null!;
        private AudioSource _sound = null!;
        private int _ticks;
        private int _waits;
        private int _timers;

        /// <summary>
        /// The routine and the timer start after Load has returned, at the same point in both
        /// worlds, which the exact comparison depends on.
        /// </summary>
        public static Clockwork Build(TestWorld t)
        {
            Clockwork clockwork = null!;
            t.Load("S", w =>
            {
                PhysicsScenes.Floor(w);
                clockwork = w.CreateObject("Relogio").AddComponent<Clockwork>();
                clockwork._body = PhysicsScenes.Box(w, "Caindo", new Vector3(0f, 30f, 0f));
                clockwork._sound = clockwork.SceneObject.AddComponent<AudioSource>(a =>
                {
                    // 44100 * 10 samples at 44100 a second last ten seconds, well beyond the 90
                    // running frames, so the clip does not run out during the test.
                    a.Clip = new AudioClip("Tom", new short[44100 * 10], 1, 44100);
                    a.PlayOnAwake = true;
                });
            });
            clockwork.StartRoutine(clockwork.Waiting());
            clockwork.InvokeRepeating(nameof(Timer), 0.25f, 0.25f);
            return clockwork;
        }

        public Snapshot Read() =>
            new(Time.Time, _body.Transform.Position, _sound.PlaybackTime, _sound.IsPlaying, _ticks, _waits, _timers);

        protected override void Update() => _ticks++;

        /// <summary>
        /// Reached by name through InvokeRepeating, so it has no direct caller.
        /// </summary>
        private void Timer() => _timers++;

        private IEnumerator Waiting()
        {
            while (true)
            {
                yield return Wait.Seconds(1f);
                _waits++;
            }
        }
    }

    private sealed class PauseAware : ScriptComponent
    {
        public int Updates;

        public override bool RunsWhilePaused => true;

        protected override void Update() => Updates++;
    }
}
