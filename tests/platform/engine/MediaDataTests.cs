/*
 * Checks sound sources, animation, renderer materials and picture loading by the state they
 * report. The sound and animation tests put a component into a small scene, run frames to let game
 * time pass and read positions and flags. A frame lasts about a sixtieth of a second, so the frame
 * counts are chosen to fall just before or after a clip's end. The texture test needs no world.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class MediaDataTests
{
    private const string TwoPixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=";

    [Fact]
    public void ClipStopsPlayingWhenItsLengthOfGameTimeHasPassedUnlessItLoops()
    {
        using var t = new TestWorld(withStore: false);
        AudioSource? once = null, looped = null;
        t.Load("S", w =>
        {
            once = w.CreateObject("Once").AddComponent<AudioSource>(a => a.Clip = AudioClip.Silent("chime", 0.5f));
            looped = w.CreateObject("Loop").AddComponent<AudioSource>(a =>
            {
                a.Clip = AudioClip.Silent("engine", 0.5f);
                a.Loop = true;
            });
        });
        once!.Play();
        looped!.Play();
        once.PlayOneShot(AudioClip.Silent("horn", 0.25f));
        // About 0.33 s: past the horn's 0.25 s but short of the chime's 0.5 s. A one-shot that has
        // ended leaves the list.
        t.Frames(20);
        Assert.True(once.IsPlaying);
        Assert.Empty(once.OneShots);
        // 32 frames make about 0.53 s, so the chime is over while the looped clip goes on.
        t.Frames(12);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void SourceThatFellSilentAdvancesAgainWhenPlayedResumedOrGivenAOneShot()
    {
        using var t = new TestWorld(withStore: false);
        AudioSource? chime = null, music = null, horn = null;
        t.Load("S", w =>
        {
            chime = w.CreateObject("Chime").AddComponent<AudioSource>(a => a.Clip = AudioClip.Silent("chime", 0.5f));
            music = w.CreateObject("Music").AddComponent<AudioSource>(a => a.Clip = AudioClip.Silent("song", 10f));
            horn = w.CreateObject("Horn").AddComponent<AudioSource>();
        });
        chime!.Play();
        music!.Play();
        t.Frames(60);
        music.Pause();
        // All three sources are silent during this second: the chime has ended, the music is
        // paused and the horn has not been used. Each must then advance again after a different
        // call.
        t.Frames(60);
        Assert.False(chime.IsPlaying);

        chime.Play();
        music.UnPause();
        horn!.PlayOneShot(AudioClip.Silent("horn", 0.25f));
        t.Frames(6);
        Assert.True(chime.IsPlaying);
        // The chime starts over from zero, so six frames bring it to 0.1 s.
        Assert.InRange(chime.PlaybackTime, 0.09f, 0.11f);
        // The music goes on from the 1 s at which it was paused; the paused second does not count.
        Assert.InRange(music.PlaybackTime, 1.09f, 1.11f);
        Assert.InRange(horn.OneShots.Single().Elapsed, 0.09f, 0.11f);
        // 36 frames since the restart make 0.6 s, longer than both the chime and the horn.
        t.Frames(30);
        Assert.False(chime.IsPlaying);
        Assert.Empty(horn.OneShots);
    }

    [Fact]
    public void PlayingNoClipOnceFailsInTheCallerNotInTheFrame()
    {
        using var t = new TestWorld(withStore: false);
        AudioSource? source = null;
        t.Load("S", w => source = w.CreateObject("Chime").AddComponent<AudioSource>());
        // The exception reaches the caller at once, and no entry is left in the list for later
        // frames to stumble over.
        Assert.Throws<ArgumentNullException>(() => source!.PlayOneShot(null));
        t.Frames(3);
        Assert.Empty(source!.OneShots);
    }

    [Fact]
    public void PauseKeepsThePositionAndHidingTheObjectStopsTheSound()
    {
        using var t = new TestWorld(withStore: false);
        AudioSource? music = null;
        t.Load("S", w => music = w.CreateObject("Music").AddComponent<AudioSource>(a => a.Clip = AudioClip.Silent("song", 10f)));
        music!.Play();
        t.Frames(60);
        music.Pause();
        t.Frames(60);
        Assert.False(music.IsPlaying);
        // Another 60 frames have passed, but the position still stands at 1 s.
        Assert.InRange(music.PlaybackTime, 0.99f, 1.01f);
        // The music has to be playing again before the object is hidden, or the last check would
        // hold without the hiding.
        music.UnPause();
        music.SceneObject.SetActive(false);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void SettingAnotherControllerReplacesTheMotionAndRestoresPartsItLeavesAlone()
    {
        using var t = new TestWorld(withStore: false);
        Animator? animator = null;
        SceneObject? body = null, wheel = null;
        t.Load("S", w =>
        {
            SceneObject car = w.CreateObject("Car");
            body = w.CreateObject("Body", car);
            wheel = w.CreateObject("Wheel", car);
            animator = car.AddComponent<Animator>();
        });
        var up = new Keyframe(0f, new Vector3(0, 1, 0), Quaternion.Identity);
        // Tracks name the child they move. Both keys hold the same pose, so Body sits at (0, 1, 0)
        // at any time of the clip.
        var bounce = new AnimationController("Bounce", 1f, new[] { new AnimationTrack("Body", new[] { up, up with { Time = 1f } }) });
        var spin = new AnimationController("Spin", 1f, new[]
        {
            new AnimationTrack("Wheel", new[] { new Keyframe(0f, Vector3.Zero, Quaternion.Identity), new Keyframe(1f, Vector3.Zero, Rotations.Euler(180, 0, 0)) }),
        });

        animator!.Controller = bounce;
        t.Frames(10);
        Assert.Equal(new Vector3(0, 1, 0), body!.Transform.LocalPosition);

        animator.Controller = spin;
        // No frame has run since the change: setting the controller itself puts Body back, as Spin
        // has no track for it.
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
        t.Frames(30);
        // Half of the one-second clip has played. The wide range only asks that the wheel has
        // turned, as 0 and 360 both mean no turn.
        Assert.InRange(Rotations.ToEuler(wheel!.Transform.LocalRotation).X, 1f, 359f);
    }

    [Fact]
    public void RendererMaterialsAreItsOwnCopies()
    {
        using var t = new TestWorld(withStore: false);
        var paint = new Material("Paint", Color.Red);
        MeshRenderer a = t.World.CreateObject("A").AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { paint });
        MeshRenderer b = t.World.CreateObject("B").AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { paint });

        // Reading Material gives this renderer a copy of its own, so the new colour does not reach
        // the shared paint.
        a.Material.Color = Color.Green;
        Assert.Same(a.Material, a.Materials[0]);
        Assert.Equal(Color.Red, paint.Color);
        // B never asked for its own material and still uses the shared object.
        Assert.Same(paint, b.SharedMaterial);
    }

    [Fact]
    public void TextureDecodesAPictureAndKeepsItsPixelsOnBadData()
    {
        var texture = new Texture2D(4, 4);
        Assert.True(texture.LoadImage(Convert.FromBase64String(TwoPixelPng)));
        // The texture was made 4 by 4 and takes on the size of the picture.
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        // Taken after the good load, so that the check below shows whether a failed load counted
        // as a change.
        int version = texture.Version;

        // The first 30 bytes are the beginning of a real picture, while the next case is no
        // picture at all. Both must return false without throwing.
        byte[] truncated = Convert.FromBase64String(TwoPixelPng)[..30];
        Assert.False(texture.LoadImage(truncated));
        Assert.False(texture.LoadImage("<html>not found</html>"u8.ToArray()));
        Assert.Equal(version, texture.Version);
        // The second pixel of the good picture is still there after both failures.
        Assert.Equal(Color.FromBytes(0, 0, 255), texture.GetPixel(1, 0));
    }
}
