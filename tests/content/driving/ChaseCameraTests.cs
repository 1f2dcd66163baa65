/*
 * Puts a chase camera behind a real vehicle on the flat test track and checks where it ends up
 * after driving, view switches, looking around and obstacles. Load builds the scene and returns
 * the track with its camera; each test then feeds keys, pad or pointer through World.Input and
 * runs frames. Measurements come from Offset, which works relative to the vehicle, so they stay
 * comparable while the car moves and turns. Input shows up in the camera only once frames have
 * run, so each change of input is followed by frames before the next measurement.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Driving;

public class ChaseCameraTests
{
    /// <summary>
    /// The extra callback runs before the camera and the vehicle are created, which lets a test put
    /// a wall or a slider into the scene first. The caller owns the returned track and disposes it.
    /// </summary>
    private static (TestTrack Track, ChaseCamera Camera) Load(Action<World>? extra = null)
    {
        ChaseCamera? camera = null;
        TestTrack track = TestTrack.Load(extra: w =>
        {
            extra?.Invoke(w);
            Camera main = SceneKit.Camera(w, new Vector3(0f, 10f, 0f), Vector3.Zero);
            // TestTrack builds the vehicle only after this callback returns, so there is nothing
            // to follow yet: the component starts disabled and gets its target from Follow below.
            camera = main.SceneObject.AddComponent<ChaseCamera>(c => c.Enabled = false);
        });
        camera!.Follow(track.Vehicle.Transform);
        track.Frames(2);
        return (track, camera);
    }

    /// <summary>Where the camera is, seen from the vehicle: how far behind it, how far to its right, how high.</summary>
    private static Vector3 Offset(TestTrack track, ChaseCamera camera)
    {
        Transform car = track.Vehicle.Transform;
        // With the car at the origin facing +Z and the camera at (0, 2.5, -6), the dot product
        // with Forward is -6, so the result is (6, 0, 2.5). The height is measured along the
        // world's Y axis, not the car's own up.
        Vector3 d = camera.Transform.Position - car.Position;
        return new Vector3(-Vector3.Dot(d, car.Forward), Vector3.Dot(d, car.Right), d.Y);
    }

    /// <summary>
    /// Gives the cosine of the angle between the camera's forward and the line to a point one metre
    /// above the car's position. 1 is dead on; the 0.99 the tests ask for allows about eight
    /// degrees.
    /// </summary>
    private static float LooksAtCar(TestTrack track, ChaseCamera camera) =>
        Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(track.Vehicle.Transform.Position + Vector3.UnitY - camera.Transform.Position));

    [Fact]
    public void RidesBehindAndAboveTheCarAndSwingsRoundAfterItThroughATurn()
    {
        (TestTrack track, ChaseCamera camera) = Load();
        using (track)
        {
            Vector3 start = Offset(track, camera);
            track.SpeedUpTo(40f);
            // SpeedUpTo has let go of "w", so it is pressed again together with the steering key.
            track.Hold("w", "d");
            track.Run(1.2f);
            Vector3 turning = Offset(track, camera);
            // Only the steering is released. The car drives on straight for three seconds, which
            // gives the camera time to settle behind the new heading.
            track.Release("d");
            track.Run(3f);
            Vector3 after = Offset(track, camera);

            Assert.InRange(start.X, 5f, 8f);
            Assert.InRange(start.Y, -0.2f, 0.2f);
            Assert.InRange(start.Z, 1.5f, 3f);
            // Turning right, the camera lags round: still behind the old heading, it is off to the car's right.
            Assert.True(turning.Y > 0.5f, $"camera at {turning}");
            Assert.InRange(after.Y, -0.3f, 0.3f);
            Assert.True(LooksAtCar(track, camera) > 0.99f);
        }
    }

    [Fact]
    public void TheKeyCSwitchesToTheFarViewAndBack()
    {
        (TestTrack track, ChaseCamera camera) = Load();
        using (track)
        {
            float near = Offset(track, camera).Length();
            track.World.Input.PressKey(ChaseCamera.ToggleKey);
            track.Frames(1);
            // The key must come up before it can count as pressed a second time. Measuring after
            // the release also shows that the far view outlasts the key press.
            track.World.Input.ReleaseKey(ChaseCamera.ToggleKey);
            track.Frames(1);
            float far = Offset(track, camera).Length();
            track.World.Input.PressKey(ChaseCamera.ToggleKey);
            // The key stays down for both frames, so a switch that repeated on each held frame
            // would end in the far view again and fail.
            track.Frames(2);

            Assert.False(camera.FarView);
            Assert.True(far > 2f * near, $"near {near} m, far {far} m");
            Assert.Equal(near, Offset(track, camera).Length(), 0.1f);
        }
    }

    [Fact]
    public void ThePadsNorthButtonSwitchesTheViewLikeTheKeyC()
    {
        (TestTrack track, ChaseCamera camera) = Load();
        using (track)
        {
            float near = Offset(track, camera).Length();
            track.World.Input.PressPadButton(ChaseCamera.ToggleButton);
            track.Frames(2);
            float far = Offset(track, camera).Length();
            track.World.Input.ReleasePadButton(ChaseCamera.ToggleButton);
            // The key undoes what the button did, which shows that both act on the same view
            // state.
            track.World.Input.PressKey(ChaseCamera.ToggleKey);
            track.Frames(2);

            Assert.True(far > 2f * near, $"near {near} m, far {far} m");
            Assert.False(camera.FarView);
        }
    }

    [Fact]
    public void TheRightStickLooksTheWayItIsPushedAndTheViewReturnsBehindTheCarAfterwards()
    {
        (TestTrack track, ChaseCamera camera) = Load();
        using (track)
        {
            float restingHeight = Offset(track, camera).Z;
            Look(track, new Vector2(1f, 0.6f), 0.6f);
            Vector3 pushed = Offset(track, camera);
            Vector3 facing = camera.Transform.Forward;
            // Roughly the sine of how far the camera has turned toward the car's right: above 0.5
            // means more than thirty degrees.
            float towardRight = Vector3.Dot(facing, track.Vehicle.Transform.Right);
            // Half the return delay with the stick centred is too short for the view to start
            // back, so the camera must still be where it was pushed.
            Look(track, Vector2.Zero, camera.LookReturnDelay * 0.5f);
            Vector3 held = Offset(track, camera);
            // The two seconds beyond the delay are for the swing back itself.
            Look(track, new Vector2(0.1f, 0.1f), camera.LookReturnDelay + 2f);
            Vector3 back = Offset(track, camera);

            // Looking right swings the camera round to the car's left; looking down lifts it.
            Assert.True(towardRight > 0.5f, $"camera facing {facing}");
            Assert.True(pushed.Y < -3f, $"camera at {pushed}");
            Assert.True(pushed.Z > restingHeight + 1f, $"camera at {pushed}");
            Assert.Equal(pushed.Y, held.Y, 0.1f);
            // A stick resting inside its dead zone lets the view come back.
            Assert.InRange(back.Y, -0.3f, 0.3f);
            Assert.True(LooksAtCar(track, camera) > 0.99f);
        }

        // Sets the left stick and both triggers to zero, so the car is not driven while looking.
        // The stick keeps its value after the run, until the next call.
        static void Look(TestTrack track, Vector2 stick, float seconds)
        {
            track.World.Input.SetPadAxes(Vector2.Zero, stick, 0f, 0f);
            track.Run(seconds);
        }
    }

    [Fact]
    public void DraggingTheMouseLooksAroundAndTheViewReturnsBehindTheCarAfterwards()
    {
        (TestTrack track, ChaseCamera camera) = Load();
        using (track)
        {
            track.World.Input.MovePointer(new Vector2(640f, 360f));
            // The pointer is placed before it is pressed because where the press lands decides
            // whether the drag turns the view; the widget test below covers the other case.
            track.World.Input.PressPointer();
            for (int i = 0; i < 20; i++)
            {
                track.World.Input.AddLook(new Vector2(15f, 0f));
                track.Frames(1);
            }
            Vector3 dragged = Offset(track, camera);
            track.World.Input.ReleasePointer();
            track.Run(camera.LookReturnDelay * 0.5f);
            Vector3 held = Offset(track, camera);
            track.Run(camera.LookReturnDelay + 2f);
            Vector3 back = Offset(track, camera);

            // Twenty drags of fifteen pixels swing the camera ninety degrees round the car.
            Assert.True(MathF.Abs(dragged.Y) > 5f, $"camera at {dragged}");
            Assert.Equal(dragged.Y, held.Y, 0.1f);
            Assert.InRange(back.Y, -0.3f, 0.3f);
            // The sideways offset is near zero in front of the car as well as behind it, so this
            // rules out a camera that came to rest on the wrong side.
            Assert.True(back.X > 5f);
            Assert.True(LooksAtCar(track, camera) > 0.99f);
        }
    }

    [Fact]
    public void ADragThatStartsOnAWidgetLeavesTheViewAlone()
    {
        (TestTrack track, ChaseCamera camera) = Load(w =>
        {
            SceneObject canvas = UiFactory.Canvas(w);
            UiFactory.Slider(w, canvas, "Suspensao", UiFactory.TopLeft, new Vector2(100f, 100f), new Vector2(300f, 40f), 0f, 1f, 0.5f);
        });
        using (track)
        {
            // The slider covers 100 to 400 across and 100 to 140 down from the top left corner, so
            // (250, 120) is its middle.
            track.World.Input.MovePointer(new Vector2(250f, 120f));
            track.World.Input.PressPointer();
            for (int i = 0; i < 20; i++)
            {
                track.World.Input.AddLook(new Vector2(15f, 0f));
                track.Frames(1);
            }

            // The same twenty steps moved the camera more than five metres sideways in the drag
            // test above.
            Assert.InRange(Offset(track, camera).Y, -0.1f, 0.1f);
        }
    }

    [Fact]
    public void AWallBehindTheCarPullsTheCameraInFrontOfIt()
    {
        (TestTrack track, ChaseCamera camera) = Load(w =>
        {
            SceneObject wall = w.CreateObject("Muro");
            // The vehicle stands at z = -3000 + 200 = -2800, so the wall's centre is 3.5 m behind
            // it, nearer than the five to eight metres the camera otherwise keeps. It reaches from
            // the floor to 4 m, too high to see over.
            wall.Transform.Position = new Vector3(0f, 2f, -TestTrack.FloorSize / 2f + 200f - 3.5f);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 4f, 0.5f));
        });
        using (track)
        {
            Vector3 offset = Offset(track, camera);

            // The wall is 0.5 m thick, so its near face is 3.5 - 0.25 = 3.25 m behind the car; 3.2
            // keeps the camera on the car's side of it.
            Assert.InRange(offset.X, 0f, 3.2f);
        }
    }
}
