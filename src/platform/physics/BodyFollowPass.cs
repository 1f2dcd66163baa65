namespace CityDrive.Platform;

/// <summary>
/// The part of each step that looks at every body: whether a static collider's transform moved,
/// and each parked kinematic body following its transform. With tens of thousands of bodies whose
/// data lies all over memory, each look is mostly a wait on memory; a look only reads the scene,
/// and a parked body writes only its own state and its own grid slot, so the looks are spread over
/// the worker threads. Whatever needs more (a static collider that moved, a body going into or out
/// of the solver, a shape crossing into other grid cells, a body a script changed) is done on the
/// calling thread afterwards, in the bodies' order. Below a few thousand bodies it all runs on the
/// calling thread, in order, as waking the workers would cost more than it saves.
/// </summary>
internal sealed class BodyFollowPass
{
    private const int ParallelFrom = 2048;
    private const int ChunkSize = 256;

    private readonly WorkerThreads _workers;
    private readonly ColliderGrid _grid;
    private readonly Action<int> _checkStatics;
    private readonly Action<int> _followParked;
    private List<PhysicsBody> _bodies = new();
    private bool[] _leftOver = Array.Empty<bool>();
    private float _dt;
    private long _step;

    public BodyFollowPass(WorkerThreads workers, ColliderGrid grid)
    {
        _workers = workers;
        _grid = grid;
        _checkStatics = CheckStatics;
        _followParked = FollowParked;
    }

    /// <summary>Places every static collider's body where its transform now says.</summary>
    public void FollowStatics(List<PhysicsBody> statics)
    {
        if (statics.Count < ParallelFrom)
        {
            foreach (PhysicsBody body in statics) body.FollowStaticTransform(_grid);
            return;
        }
        RunChunks(statics, _checkStatics);
        for (int i = 0; i < statics.Count; i++)
        {
            if (_leftOver[i]) statics[i].FollowStaticTransform(_grid);
        }
    }

    /// <summary>Readies every rigid body for the step; <paramref name="inSolver"/> gets, in order, those Jitter2 moves in it.</summary>
    public void BeforeStep(List<PhysicsBody> moving, float dt, PhysicsWorld physics, long step, List<PhysicsBody> inSolver)
    {
        inSolver.Clear();
        bool parallel = moving.Count >= ParallelFrom;
        if (parallel)
        {
            _dt = dt;
            _step = step;
            RunChunks(moving, _followParked);
        }
        for (int i = 0; i < moving.Count; i++)
        {
            if (parallel && !_leftOver[i]) continue;
            PhysicsBody body = moving[i];
            body.BeforeStep(dt, physics, _grid, step);
            if (!body.Parked) inSolver.Add(body);
        }
    }

    private void RunChunks(List<PhysicsBody> bodies, Action<int> work)
    {
        _bodies = bodies;
        if (_leftOver.Length < bodies.Count) _leftOver = new bool[bodies.Count * 2];
        _workers.Run((bodies.Count + ChunkSize - 1) / ChunkSize, work);
    }

    private void CheckStatics(int chunk)
    {
        int end = Math.Min(_bodies.Count, (chunk + 1) * ChunkSize);
        for (int i = chunk * ChunkSize; i < end; i++) _leftOver[i] = _bodies[i].StaticMayHaveMoved();
    }

    private void FollowParked(int chunk)
    {
        int end = Math.Min(_bodies.Count, (chunk + 1) * ChunkSize);
        for (int i = chunk * ChunkSize; i < end; i++) _leftOver[i] = !_bodies[i].TryFollowParked(_dt, _grid, _step);
    }
}
