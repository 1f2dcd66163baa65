using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Where the frame draws things. Physics steps 50 times a second and frames come at their own
/// rate, so a body drawn where the last step left it would stand still in some frames and jump in
/// others. Dynamic bodies, and objects marked <see cref="SteppedMotion"/>, are drawn instead
/// between their poses after the last two steps, as far between them as the clock has gone into
/// the next step: the picture runs one step behind the simulation, and moves by exactly the
/// frame's time every frame. Everything else is drawn where its transform says. Scripts and
/// physics never see these poses.
/// </summary>
internal sealed class DrawnPoses
{
    private readonly World _world;

    internal DrawnPoses(World world) => _world = world;

    /// <summary>The local-to-world matrix <paramref name="transform"/> is drawn with this frame.</summary>
    public Matrix4x4 WorldMatrix(Transform transform)
    {
        int frame = _world.Time.FrameCount;
        double drawnStep = _world.Time.FixedStepCount - 1 + (double)_world.Time.StepFraction;
        Matrix4x4 m = LocalMatrix(transform, frame, drawnStep);
        for (Transform? p = transform.Parent; p != null; p = p.Parent) m *= LocalMatrix(p, frame, drawnStep);
        return m;
    }

    /// <summary>Where <paramref name="transform"/>'s origin is drawn this frame.</summary>
    public Vector3 Position(Transform transform) => WorldMatrix(transform).Translation;

    private static Matrix4x4 LocalMatrix(Transform t, int frame, double drawnStep) =>
        t.Stepped is { } stepped && stepped.DrawnBetween(frame) ? stepped.LocalMatrixAt(drawnStep, t.LocalScale) : t.LocalMatrix;

    /// <summary>After the frame's scripts have run: the poses of everything drawn between steps.</summary>
    internal void Sample(IReadOnlyList<PhysicsBody> dynamicBodies, IReadOnlyList<SteppedMotion> marked)
    {
        GameTime time = _world.Time;
        bool stepped = time.FixedStepsThisFrame > 0;
        for (int i = 0; i < dynamicBodies.Count; i++) Sample(dynamicBodies[i].Owner!.Transform, time, stepped, false);
        for (int i = 0; i < marked.Count; i++)
        {
            bool cut = marked[i].TakeCut();
            if (marked[i].IsActiveAndEnabled) Sample(marked[i].Transform, time, stepped, cut);
        }
    }

    private static void Sample(Transform t, GameTime time, bool stepped, bool cut)
    {
        t.Stepped ??= new SteppedPose();
        t.Stepped.Sample(t, time.FrameCount, time.FixedStepCount, stepped, cut);
    }
}
