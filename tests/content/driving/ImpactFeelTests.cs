using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Driving;

public class ImpactFeelTests
{
    // 120 m ahead of the car's start: room to reach 60 km/h.
    private const float WallZ = -TestTrack.FloorSize / 2f + 320f;

    /// <summary>Into a wall at each speed: a crawl is not felt; a hit thumps and shakes the view, the harder the louder.</summary>
    [Fact]
    public void AHitIntoAWallThumpsLouderTheFasterItWasAndACrawlIntoItIsNotFelt()
    {
        float[] speeds = { 4f, 25f, 60f };
        var heard = new List<(float Volume, bool Shook)>();
        foreach (float kmh in speeds) heard.Add(HitTheWallAt(kmh));

        Assert.Equal((0f, false), heard[0]);
        Assert.True(heard[1].Shook && heard[2].Shook, "a hit did not shake the view");
        Assert.InRange(heard[1].Volume, 0.3f, 0.9f);
        Assert.True(heard[2].Volume > heard[1].Volume, $"a hit at {speeds[2]} km/h sounded at {heard[2].Volume:F2}, one at {speeds[1]} km/h at {heard[1].Volume:F2}");
    }

    private static (float Volume, bool Shook) HitTheWallAt(float kmh)
    {
        ChaseCamera camera = null!;
        using TestTrack track = TestTrack.Load(extra: w =>
        {
            SceneObject wall = w.CreateObject("Muro");
            wall.Transform.Position = new Vector3(0f, 1.5f, WallZ);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(30f, 3f, 1f));
            camera = SceneKit.Camera(w, new Vector3(0f, 10f, 0f), Vector3.Zero).SceneObject.AddComponent<ChaseCamera>(c => c.Enabled = false);
        });
        camera.Follow(track.Vehicle.Transform);
        ImpactFeel feel = ImpactFeel.Fit(track.World, track.Vehicle, camera);
        AudioSource sound = feel.Sound!;
        track.SpeedUpTo(kmh);
        // Held at the speed up to the wall: the throttle on while slower, off while faster.
        float volume = 0f;
        bool shook = false;
        float took = track.RunUntil(() =>
        {
            if (track.Kmh < kmh) track.Hold("w");
            else track.Release("w");
            if (sound.OneShots.Count > 0) volume = sound.OneShots[0].Volume;
            shook |= camera.Shaking;
            return track.Body.Velocity.Length() < 0.1f && track.Vehicle.Transform.Position.Z > WallZ - 5f;
        }, 150f);
        Assert.True(float.IsFinite(took), $"at {kmh} km/h the car never came to rest against the wall");
        return (volume, shook);
    }
}
