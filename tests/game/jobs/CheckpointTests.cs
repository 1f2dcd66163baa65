/*
 * Tests the CONTADOR checkpoint: the first body to enter plays a sound, shows an image for a while
 * and switches the colliders off, and later the checkpoint is destroyed. Load builds the scene
 * with a car and a motorcycle parked outside the zone and runs one frame. Pass then moves the car
 * in and measures, from the moment the image comes on, when it goes off and when the checkpoint is
 * gone. Other tests move bodies themselves through JobScenes.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Jobs;

public sealed class CheckpointTests : IDisposable
{
    private readonly TestWorld _t = new();
    private SceneObject _checkpoint = null!;
    private UiImage _image = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>A checkpoint at the origin, with a second collider on a child; the image starts switched on.</summary>
    private void Load(float clipSeconds, float? imageSeconds = null, bool withClip = true)
    {
        _t.Load("Cidade", w =>
        {
            _image = w.CreateObject("Imagem").AddComponent<UiImage>();
            _checkpoint = JobScenes.Zone(w, "Checkpoint", Vector3.Zero, new Vector3(4f, 4f, 4f));
            JobScenes.Zone(w, "Arco", new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 1f), _checkpoint);
            _checkpoint.AddComponent<CONTADOR>(c =>
            {
                // Assigned only when a time is given, so the row with null tests the script's own
                // default, which must come to 1 second.
                if (imageSeconds is { } seconds) c.TempoDaImagem = seconds;
                c.AudioImagem = withClip ? AudioClip.Silent("Campainha", clipSeconds) : null;
                c._Imagem = _image;
            });
            JobScenes.Body(w, "Carro", JobScenes.Away);
            JobScenes.Body(w, "Moto", JobScenes.Away + new Vector3(4f, 0f, 0f));
        });
        _t.Frame();
    }

    private AudioSource Source => _checkpoint.GetComponent<AudioSource>()!;

    /// <summary>Runs frames until the image has come on, then notes when it went off and when the checkpoint was gone, in seconds after it came on.</summary>
    private (float ImageOff, float Gone) Pass()
    {
        _t.World.Find("Carro")!.Transform.Position = Vector3.Zero;
        _t.FramesUntil(() => _image.Enabled, 10 * 60, "the checkpoint's image to come on");
        float entered = _t.World.Time.Time;
        // NaN stands for "not gone off yet", so only the first dark frame is recorded. If the
        // image stays on, NaN is returned and fails the range check, since it sorts below every
        // number.
        float imageOff = float.NaN;
        for (int i = 0; i < 10 * 60 && !_checkpoint.IsDestroyed; i++)
        {
            _t.Frame();
            if (float.IsNaN(imageOff) && !_image.Enabled) imageOff = _t.World.Time.Time - entered;
        }
        return (imageOff, _t.World.Time.Time - entered);
    }

    /// <summary>
    /// The checkpoint lasts for the longer of the two times: a clip of 3 with an image of 1 ends at
    /// 3, but a clip of 1 with an image of 2 ends at 2.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1f, 3f)]
    [InlineData(3f, null, 1f, 3f)]
    [InlineData(1f, 2f, 2f, 2f)]
    [InlineData(2f, 2f, 2f, 2f)]
    public void The_image_stays_for_its_time_and_the_checkpoint_goes_when_the_sound_is_over(float clip, float? image, float imageOff, float gone)
    {
        Load(clip, image);
        // Load leaves the image switched on, so the script must have hidden it during the first
        // frame.
        Assert.False(_image.Enabled);

        (float off, float destroyed) = Pass();

        // One frame of slack: the engine resumes routines and destroys objects on frame boundaries.
        Assert.InRange(off, imageOff - 0.001f, imageOff + 2f * TestWorld.FrameTime);
        Assert.InRange(destroyed, gone - 0.001f, gone + 2f * TestWorld.FrameTime);
    }

    [Fact]
    public void The_first_body_plays_the_sound_once_beside_other_sounds_and_switches_every_collider_off()
    {
        Load(3f);
        // A long sound already playing on the same source must survive, so the checkpoint may
        // neither stop it nor replace it.
        Source.PlayOneShot(AudioClip.Silent("Buzina", 30f));

        JobScenes.MoveTo(_t, _t.World.Find("Carro")!, Vector3.Zero);
        JobScenes.MoveTo(_t, _t.World.Find("Moto")!, Vector3.Zero);

        Assert.True(_image.Enabled);
        // Compares the whole list, so a second "Campainha" set off by the motorcycle would fail
        // here.
        Assert.Equal(new[] { "Buzina", "Campainha" }, Source.OneShots.Select(s => s.Clip.Name));
        // This takes in the child "Arco" too; a collider left on there could let a later body
        // trigger the checkpoint again.
        Assert.All(_checkpoint.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void A_body_already_inside_when_the_checkpoint_appears_passes_it_too()
    {
        _t.Load("Cidade", w =>
        {
            _image = w.CreateObject("Imagem").AddComponent<UiImage>(i => i.Enabled = false);
            _checkpoint = JobScenes.Zone(w, "Checkpoint", Vector3.Zero, new Vector3(4f, 4f, 4f));
            _checkpoint.AddComponent<CONTADOR>(c => (c.AudioImagem, c._Imagem) = (AudioClip.Silent("Campainha", 1.5f), _image));
            // Created inside the zone and never moved, so the checkpoint must react to a body that
            // does not cross its edge.
            JobScenes.Body(w, "Carro", Vector3.Zero);
        });

        _t.Frames(2);
        Assert.True(_image.Enabled);
        Assert.Single(Source.OneShots);

        _t.Frames(2 * 60);
        Assert.True(_checkpoint.IsDestroyed);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Without_a_sound_the_checkpoint_logs_an_error_shows_nothing_and_stays()
    {
        Load(0f, withClip: false);

        JobScenes.MoveTo(_t, _t.World.Find("Carro")!, Vector3.Zero);
        // Gives a wrongly started image or a delayed destruction time to show itself.
        _t.Frames(5 * 60);

        // Looks only for the field's name, so the rest of the message may be reworded freely.
        Assert.Contains(_t.Errors, e => e.Contains("AudioImagem"));
        Assert.False(_image.Enabled);
        Assert.Empty(Source.OneShots);
        Assert.False(_checkpoint.IsDestroyed);
    }
}
