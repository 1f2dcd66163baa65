/*
 * Measures the sound the player would hear, taken from the game's mixer through Ear and judged
 * with Measure. Some tests drive the real city, others set a single source in an empty TestWorld
 * so that nothing else colours the numbers. Each builds its Ear once the scene is ready, because
 * an Ear throws away what came before it, then runs frames and compares level, pitch, steps or
 * clicks. Most limits are ratios between two recordings, so they do not hang on a clip's absolute
 * loudness.
 */
using System.Numerics;
using CityDrive.Content.Tests.Play;
using CityDrive.Platform;
using CityDrive.Game.Tests;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Sound;

/// <summary>
/// What the player hears, through the game's one mix: the real city driven through, and small
/// scenes where one sound is placed or set just so.
/// </summary>
[Collection(StaticState.Name)]
public sealed class ListeningTests
{
    [Theory]
    [InlineData(40)]
    [InlineData(200)]
    public void A_busy_city_driven_through_at_full_volume_never_reaches_full_scale(int vehicles)
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: vehicles);
        var ear = new Ear(play.World, play.Frame);
        play.Input.PressKey("w");
        // Seven seconds under throttle, with the horn held for one of them, from frame 200 to 260,
        // so that it adds to engine and traffic.
        short[] driving = ear.Listen(420, frame =>
        {
            if (frame == 200) play.Input.PressKey("h");
            if (frame == 260) play.Input.ReleaseKey("h");
        });

        // The lower bound of 1 fails a mix that is wholly silent, which would otherwise pass as
        // never too loud.
        Assert.InRange(Measure.Peak(driving), 1, Measure.MinusOneDb);
        Assert.True(Measure.Rms(driving) > 300, $"the city is nearly silent: RMS {Measure.Rms(driving):F0}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_car_driving_away_fades_and_is_heard_on_its_side(float side)
    {
        using var scene = new TestWorld();
        Camera camera = scene.World.CreateObject("Camera").AddComponent<Camera>();
        Vector3 right = camera.Transform.Right, ahead = camera.Transform.Forward;
        SceneObject car = scene.World.CreateObject("Carro");
        car.AddComponent<AudioSource>(a =>
        {
            a.Clip = TrafficSounds.EngineHum;
            a.Loop = true;
            a.PlayOnAwake = true;
        });
        var ear = new Ear(scene.World, scene.Frame);

        var levels = new List<(double Near, double Far)>();
        // Right and ahead are perpendicular unit vectors, so their sum is √2 long; dividing by it
        // puts the car at exactly the distance listed.
        foreach (float distance in new[] { 10f, 30f, 90f, 200f })
        {
            // Half-right (or half-left) ahead, farther each time.
            car.Transform.Position = (right * side + ahead) * (distance / MathF.Sqrt(2f));
            // Half a second is heard and its first tenth dropped (Rate / 10 frames of two samples
            // each), so the change from the previous distance stays out of the level.
            short[] heard = ear.Listen(30)[(2 * Ear.Rate / 10)..];
            double rightEar = Measure.Rms(heard, 1), leftEar = Measure.Rms(heard, 0);
            // Near is the ear on the car's side, which lets both rows share the checks below.
            levels.Add(side > 0 ? (rightEar, leftEar) : (leftEar, rightEar));
        }

        // Stops before the last step: the car is silent there, and a ratio between two ears at
        // zero would fail.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(levels[i].Near > 1.3 * levels[i].Far, $"at step {i} the near ear has {levels[i].Near:F0}, the far one {levels[i].Far:F0}");
            Assert.True(levels[i + 1].Near < 0.8 * levels[i].Near, $"the level did not fall from step {i}: {levels[i].Near:F0} then {levels[i + 1].Near:F0}");
        }
        // Exactly zero at 200 m, not merely faint.
        Assert.Equal(0, levels[3].Near);
    }

    [Fact]
    public void The_players_engine_climbs_in_pitch_with_speed_and_grows_with_the_throttle()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        // The bed would sound in both recordings and pull their pitch and level towards each
        // other.
        play.World.FindObjectOfType<SoundBed>()!.Bed!.Stop();
        var ear = new Ear(play.World, play.Frame);
        short[] idle = ear.Listen(60);
        play.Input.PressKey("w");
        // Five seconds of acceleration are run and not measured; only the sixth, with the key
        // still down, is compared with the idle second.
        ear.Listen(300);
        short[] fast = ear.Listen(60);

        // Both centroids use the same band, since the limits themselves shift the result.
        double idlePitch = Measure.Centroid(idle, 20, 1200), fastPitch = Measure.Centroid(fast, 20, 1200);
        Assert.True(fastPitch > 1.4 * idlePitch, $"the engine's spectrum sits at {idlePitch:F0} Hz idle and {fastPitch:F0} Hz at speed");
        Assert.True(Measure.Rms(fast) > 1.3 * Measure.Rms(idle), $"RMS {Measure.Rms(idle):F0} idle, {Measure.Rms(fast):F0} under throttle");
    }

    /// <summary>
    /// The name labels the source and the failure messages; the clip is what gets measured.
    /// </summary>
    public static TheoryData<string, AudioClip> Loops => new()
    {
        { "traffic engine", TrafficSounds.EngineHum },
        { "player's engine", EngineHum.Clip },
        { "held horn", TrafficSounds.HornHeld },
        { "screech", FeedbackSounds.Screech },
        { "ambience", FeedbackSounds.Ambience },
        { "menu music", FeedbackSounds.MenuMusic },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_goes_on_across_its_seam_without_a_gap_or_a_jump(string name, AudioClip clip)
    {
        using var scene = new TestWorld();
        scene.World.CreateObject(name).AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = true;
            a.PlayOnAwake = true;
            // Takes position out of the level; this scene has no camera to hear from.
            a.Placed = false;
        });
        var ear = new Ear(scene.World, scene.Frame);
        // 2.2 lengths cross the seam twice. A clip of 2 s gives 264 frames.
        short[] heard = ear.Listen((int)MathF.Ceiling(clip.Length * 2.2f * 60f));

        int longestQuiet = 0, run = 0, largestStep = 0;
        for (int f = 1; f < heard.Length / 2; f++)
        {
            // Counts neighbouring left samples under 20 and starts again at a louder one, so the
            // zero crossings of a normal wave make only short runs.
            run = Math.Abs((int)heard[2 * f]) < 20 ? run + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, run);
            largestStep = Math.Max(largestStep, Math.Abs(heard[2 * f] - heard[2 * (f - 1)]));
        }
        // Largest step inside the clip. The step from its last sample back to its first is not
        // included, so a jump at the seam raises only the value heard.
        int clipStep = 0;
        for (int i = 1; i < clip.Samples.Length; i++) clipStep = Math.Max(clipStep, Math.Abs(clip.Samples[i] - clip.Samples[i - 1]));

        // Rate / 1000 is one millisecond of sound.
        Assert.True(longestQuiet < Ear.Rate / 1000, $"{name}: {longestQuiet} silent frames in a row");
        // Unplaced at full volume the mix scales the clip by its bus gain; at twice the clip's rate each step halves.
        double expected = clipStep * AudioMixer.BusGain * clip.SampleRate / Ear.Rate;
        // A quarter more, plus 4 for rounding: an expected step of 400 allows up to 504.
        Assert.True(largestStep <= expected * 1.25 + 4, $"{name}: a step of {largestStep} where the clip's largest makes {expected:F0}");
    }

    [Fact]
    public void A_blinking_turn_signal_ticks_and_a_dark_one_does_not()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        var ear = new Ear(play.World, play.Frame);
        // The same 2.5 s as the blinking part, so that engine and city alone are shown to give no
        // clicks.
        short[] dark = ear.Listen(150);
        play.Press("q");
        short[] blinking = ear.Listen(150);

        Assert.Equal(0, Measure.Clicks(dark));
        Assert.InRange(Measure.Clicks(blinking), 4, 8);
    }

    [Fact]
    public void A_paused_game_falls_silent_but_its_menu_still_clicks()
    {
        using var scene = new TestWorld();
        scene.World.CreateObject("Ambiente").AddComponent<AudioSource>(a =>
        {
            a.Clip = FeedbackSounds.Ambience;
            a.Loop = true;
            a.PlayOnAwake = true;
        });
        var ear = new Ear(scene.World, scene.Frame);
        // Shows that the ambience is audible first; without it the silence below would prove
        // nothing.
        Assert.True(Measure.Rms(ear.Listen(10)) > 100);

        scene.World.Pause();
        // Pull is needed from here on: Listen mixes only up to the game clock, which stands still
        // during a pause.
        short[] fading = ear.Pull(2);
        scene.World.InterfaceSounds.Play(FeedbackSounds.InterfaceClick);
        short[] click = ear.Pull(3);
        short[] after = ear.Pull(10);

        // Only the last 200 samples, 100 stereo frames, must be quiet, which leaves the sounds
        // time to fade.
        Assert.True(Measure.Peak(fading[^200..]) < 50, "the game's sounds went on while paused");
        Assert.True(Measure.Peak(click) > 3000, "the pause menu's click was not heard");
        Assert.Equal(0, Measure.Peak(after));
    }

    /// <summary>
    /// Effects sources follow master times effects, and music sources master times music; the other
    /// volume must not matter. In the last row master 0.5 and music 1 give 0.5 although effects is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 1f, 1f, 0.5)]
    [InlineData(AudioChannel.Effects, 1f, 0.25f, 1f, 0.25)]
    [InlineData(AudioChannel.Effects, 1f, 1f, 0f, 1.0)]
    [InlineData(AudioChannel.Music, 1f, 1f, 0.5f, 0.5)]
    [InlineData(AudioChannel.Music, 0.5f, 0f, 1f, 0.5)]
    public void The_players_volumes_scale_what_is_heard(AudioChannel channel, float master, float effects, float music, double expected)
    {
        double full = Loudness(channel, 1f, 1f, 1f);
        double set = Loudness(channel, master, effects, music);

        // Dividing by the level at full volume cancels the clip's own loudness; 3 % either way is
        // allowed.
        Assert.InRange(set / full, expected * 0.97, expected * 1.03);
    }

    /// <summary>
    /// Starts a new world on each call, so both recordings cover the same two seconds of the clip.
    /// The same clip plays on either channel, which leaves the volumes as the only difference.
    /// </summary>
    private static double Loudness(AudioChannel channel, float master, float effects, float music)
    {
        using var scene = new TestWorld();
        PlayerOptions options = scene.World.Services.Options;
        (options.MasterVolume, options.EffectsVolume, options.MusicVolume) = (master, effects, music);
        scene.World.CreateObject("Som").AddComponent<AudioSource>(a =>
        {
            a.Clip = FeedbackSounds.MenuMusic;
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Channel = channel;
        });
        return Measure.Rms(new Ear(scene.World, scene.Frame).Listen(120));
    }
}
