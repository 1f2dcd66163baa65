/*
 * Checks the poses handed to drawing against the transforms that scripts see, for bodies, their
 * child parts and objects that follow them. FlyingBody loads a scene with one box flying along X,
 * then each test runs frames and compares DrawnPoses.Position with Transform.Position. Frames last
 * 1/60 s and steps 1/50 s, so five steps fall in six frames and one frame in six has none; several
 * tests wait for such a frame before they act. FollowsPerStep, at the end, is the follower script
 * whose offset the tests change in mid-flight.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Platform.Tests.Physics;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Engine;

/// <summary>
/// What moves with the physics (50 steps a second) is drawn between its last two steps, so at
/// 60 frames a second it moves on by the same distance every frame; scripts still see the steps.
/// </summary>
public sealed class DrawnPosesTests : IDisposable
{
    /// <summary>
    /// Metres per second along X: 0.1 m in a frame of 1/60 s, 0.12 m in a step of 0.02 s.
    /// </summary>
    private const float Speed = 6f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no world is shared between
    /// them.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void AFlyingBodyIsDrawnAFrameSTravelFurtherEveryFrameWhileItsTransformMovesByWholeSteps()
    {
        Transform body = FlyingBody(new Vector3(0f, 50f, 0f));
        // The body needs steps behind it before there are two poses to draw between.
        _t.Frames(10);
        int framesWithoutAStep = 0;

        for (int frame = 0; frame < 60; frame++)
        {
            float drawnBefore = _t.World.DrawnPoses.Position(body).X;
            float steppedBefore = body.Position.X;
            _t.Frame();
            float drawn = _t.World.DrawnPoses.Position(body).X;
            // The drawn distance must be 0.1 m in each frame, also in those where the transform
            // stands still.
            Assert.Equal(Speed * TestWorld.FrameTime, drawn - drawnBefore, 0.002f);
            // One step behind the simulation at most, never ahead of it.
            Assert.InRange(body.Position.X - drawn, -1e-4f, Speed * GameTime.FixedStep + 1e-4f);
            // An exact comparison works here because nothing writes the position in a frame
            // without a step.
            if (body.Position.X == steppedBefore) framesWithoutAStep++;
        }
        // Sixty frames make one second, which holds 50 steps; at most one step fits in a frame, so
        // 10 frames go without.
        Assert.Equal(10, framesWithoutAStep);
    }

    [Fact]
    public void PartsOfAMovingBodyAndWhatFollowsItPerStepAreDrawnWithItAndWhatMovesEveryFrameWhereItStands()
    {
        Transform body = FlyingBody(new Vector3(0f, 50f, 0f));
        SceneObject wheel = _t.World.CreateObject("Wheel", body.SceneObject);
        // The body doesn't turn, so this local offset is also the offset in the world, and the
        // loop can add it to the drawn body directly.
        wheel.Transform.LocalPosition = new Vector3(1f, -0.5f, 2f);
        SceneObject follower = _t.World.CreateObject("Follower");
        follower.AddComponent<SteppedMotion>();
        follower.AddComponent<FollowsPerStep>(f => f.Target = body);
        SceneObject everyFrame = _t.World.CreateObject("EveryFrame");
        // It carries SteppedMotion like the follower but moves in every frame, so the component
        // alone must not make it lag behind its transform.
        everyFrame.AddComponent<SteppedMotion>();
        everyFrame.AddComponent<Mover>(m => m.Velocity = new Vector3(Speed, 0f, 0f));
        _t.Frames(60);

        // Twelve frames go twice through the pattern of six, so frames with and without a step are
        // both checked.
        for (int frame = 0; frame < 12; frame++)
        {
            _t.Frame();
            Vector3 drawnBody = _t.World.DrawnPoses.Position(body);
            Assert.Equal(drawnBody + new Vector3(1f, -0.5f, 2f), _t.World.DrawnPoses.Position(wheel.Transform));
            AssertNear(drawnBody + FollowsPerStep.StartingOffset, _t.World.DrawnPoses.Position(follower.Transform));
            Assert.Equal(everyFrame.Transform.Position, _t.World.DrawnPoses.Position(everyFrame.Transform));
        }
    }

    [Fact]
    public void AFollowerPlacedOnceInAFrameWithoutAStepIsDrawnThereAndThenBetweenStepsAgain()
    {
        Transform body = FlyingBody(new Vector3(0f, 50f, 0f));
        SceneObject follower = _t.World.CreateObject("Follower");
        follower.AddComponent<SteppedMotion>();
        FollowsPerStep follows = follower.AddComponent<FollowsPerStep>(f => f.Target = body);
        _t.Frames(30);
        _t.FramesUntil(() => _t.World.Time.FixedStepsThisFrame == 0, 12, "a frame without a step");
        // One frame in six has no step: the sixth frame from here is the next.
        _t.Frames(5);

        // The follower's Update applies this in a frame where its target stands still, so the move
        // belongs to no step and must show at once.
        follows.Offset += new Vector3(0f, 3f, 0f);
        _t.Frame();
        Assert.Equal(0, _t.World.Time.FixedStepsThisFrame);
        AssertNear(follower.Transform.Position, _t.World.DrawnPoses.Position(follower.Transform));

        // This frame is left unmeasured: drawing goes back from the transform's own place to a
        // place between steps, so its distance is not the usual 0.1 m.
        _t.Frame();
        for (int frame = 0; frame < 10; frame++)
        {
            float before = _t.World.DrawnPoses.Position(follower.Transform).X;
            _t.Frame();
            Assert.Equal(Speed * TestWorld.FrameTime, _t.World.DrawnPoses.Position(follower.Transform).X - before, 0.002f);
        }
    }

    [Fact]
    public void ABodyPlacedFarAwayIsDrawnWhereItLandsAndNotSweptAcross()
    {
        Transform body = FlyingBody(new Vector3(0f, 50f, 0f));
        _t.Frames(30);

        // After 30 frames the body is near X = 3, so a blend between the old and new places would
        // draw it somewhere in the 497 m between.
        body.Position = new Vector3(500f, 50f, 0f);
        _t.FramesUntil(() => _t.World.Time.FixedStepsThisFrame > 0, 3, "a frame that steps");

        // The upper bound leaves room for two steps of flight after landing, 0.24 m.
        Assert.InRange(_t.World.DrawnPoses.Position(body).X, 500f, 500f + Speed * GameTime.FixedStep * 2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFollowerSetAStepAwayIsDrawnThereAtOnceOnlyWhenItsScriptCallsItACut(bool cut)
    {
        // The body flies along X only, so a difference in Z between follower and drawing can come
        // only from the changed offset.
        Transform body = FlyingBody(new Vector3(0f, 50f, 0f));
        SceneObject follower = _t.World.CreateObject("Follower");
        SteppedMotion motion = follower.AddComponent<SteppedMotion>();
        FollowsPerStep follows = follower.AddComponent<FollowsPerStep>(f => f.Target = body);
        _t.Frames(30);
        _t.FramesUntil(() => _t.World.Time.FixedStepsThisFrame == 0, 12, "a frame without a step");

        // The next frame steps: the follower is put 5 m back in it, a switch of view.
        follows.Offset += new Vector3(0f, 0f, -5f);
        if (cut) motion.Cut();
        _t.Frame();
        Assert.True(_t.World.Time.FixedStepsThisFrame > 0);

        // Negative while the drawing still trails: the transform is already at Z = -11 and the
        // drawn place is between -6 and -11.
        float behind = follower.Transform.Position.Z - _t.World.DrawnPoses.Position(follower.Transform).Z;
        // Without a cut the 5 m are blended like any other step, and the drawing must still be at
        // least 0.5 m short of the end.
        if (cut) Assert.Equal(0f, behind, 0.001f);
        else Assert.InRange(behind, -5f, -0.5f);
    }

    private Transform FlyingBody(Vector3 at)
    {
        _t.Load("S", w =>
        {
            SceneObject box = PhysicsScenes.Box(w, "Box", at);
            Rigidbody rb = box.GetComponent<Rigidbody>()!;
            // With gravity the body would also fall, and the checks count on a straight path at
            // constant speed.
            rb.UseGravity = false;
            rb.Velocity = new Vector3(Speed, 0f, 0f);
        });
        return _t.World.Find("Box")!.Transform;
    }

    /// <summary>
    /// Allows 1 mm, since blending a sum and adding an offset to a blend round differently.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, drawn at {actual}");
}

/// <summary>Stands at a fixed offset from its target, set every frame: the target moves only in frames that step, so this does too.</summary>
public sealed class FollowsPerStep : ScriptComponent
{
    public static readonly Vector3 StartingOffset = new(0f, 2f, -6f);

    public Vector3 Offset = StartingOffset;
    /// <summary>
    /// Must be set before the first Update, which reads it without a check; the tests do so in the
    /// AddComponent callback.
    /// </summary>
    public Transform? Target;

    protected override void Update() => Transform.Position = Target!.Position + Offset;
}
