/*
 * Runs coroutine-style iterators for scripts, advancing each one until it yields something to wait
 * for. RoutineRunner.Start takes the first step inside the call and keeps the routine only if it
 * is still unfinished; ResumeDue later picks the routines whose wait is over and steps them again.
 * Routine.Step drives the innermost iterator, and Await turns the yielded value into the
 * conditions that IsDue tests. Stopping only sets a flag, and ResumeDue drops finished routines at
 * the end of its pass.
 */
using System.Collections;

namespace CityDrive.Platform;

/// <summary>A resumable routine run on behalf of one script.</summary>
public sealed class Routine
{
    /// <summary>
    /// The iterator being run is on top; those beneath it wait for it to end.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private double _resumeAt;
    private int _resumeAfterFrame;
    private IAsyncOperation? _awaited;

    internal Routine(ScriptComponent owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal ScriptComponent Owner { get; }
    public bool IsFinished { get; private set; }

    internal void Stop() => IsFinished = true;

    /// <summary>
    /// All conditions must hold together. The frame test is strict: a routine that waits in frame 7
    /// resumes in frame 8 at the earliest, even after a zero-second wait.
    /// </summary>
    internal bool IsDue(GameTime time) =>
        !IsFinished
        && time.FrameCount > _resumeAfterFrame
        && time.TimeAsDouble >= _resumeAt
        && (_awaited == null || _awaited.IsDone);

    /// <summary>Runs steps until the routine waits or ends. A step that throws ends the routine.</summary>
    internal void Step(World world)
    {
        while (!IsFinished)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.ReportFailure(Owner, "routine", ex);
                IsFinished = true;
                return;
            }
            if (!more)
            {
                // The iterator below continues in this same call, so the end of a nested routine
                // costs no extra frame.
                _stack.Pop();
                if (_stack.Count == 0) IsFinished = true;
                continue;
            }
            if (Await(top.Current, world.Time)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when the yielded value is a nested routine to run now.</summary>
    private bool Await(object? yielded, GameTime time)
    {
        // Clears the previous wait first, since each case sets only the fields it needs and IsDue
        // tests them all.
        _awaited = null;
        _resumeAt = 0;
        _resumeAfterFrame = 0;
        switch (yielded)
        {
            case null:
                _resumeAfterFrame = time.FrameCount;
                return true;
            case WaitSeconds wait:
                // At time 10.0 a wait of 1.5 seconds gives 11.5; the routine resumes in the first
                // pass at or after that.
                _resumeAt = time.TimeAsDouble + wait.Seconds;
                _resumeAfterFrame = time.FrameCount;
                return true;
            case IAsyncOperation operation:
                _awaited = operation;
                _resumeAfterFrame = time.FrameCount;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case Routine other:
                // Stopping or failing also sets IsFinished, so the waiting routine goes on in
                // those cases too.
                _awaited = new RoutineCompletion(other);
                _resumeAfterFrame = time.FrameCount;
                return true;
            // An unrecognised value waits one frame, as null does.
            default:
                _resumeAfterFrame = time.FrameCount;
                return true;
        }
    }

    private sealed class RoutineCompletion(Routine routine) : IAsyncOperation
    {
        public bool IsDone => routine.IsFinished;
        public float Progress => routine.IsFinished ? 1f : 0f;
    }
}

/// <summary>All running routines, resumed once a frame after the Update hooks.</summary>
internal sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _due = new();

    public RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    public Routine Start(ScriptComponent owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.SceneObject.IsLive || owner.IsDestroyedScript)
        {
            // The caller gets an already finished routine rather than null, and its body never
            // runs.
            routine.Stop();
            _world.Log.Error($"{owner.GetType().Name} on \"{owner.SceneObject.Name}\": a routine cannot start on an inactive object.");
            return routine;
        }
        routine.Step(_world);
        if (!routine.IsFinished) _routines.Add(routine);
        return routine;
    }

    public void StopAll(ScriptComponent owner)
    {
        foreach (Routine r in _routines)
        {
            // Flagged, not removed, so a script may call this from its own routine while ResumeDue
            // is running.
            if (r.Owner == owner) r.Stop();
        }
    }

    /// <summary>Resumes the routines that are due; while the game is paused, only those of scripts that run while paused.</summary>
    public void ResumeDue(bool paused)
    {
        if (_routines.Count == 0) return;
        // Routines started during this pass first run next frame.
        _due.Clear();
        foreach (Routine r in _routines)
        {
            if (paused && !r.Owner.RunsWhilePaused) continue;
            if (r.IsDue(_world.Time)) _due.Add(r);
        }
        foreach (Routine r in _due)
        {
            // A routine stepped earlier in this pass may have stopped this one.
            if (!r.IsFinished) r.Step(_world);
        }
        _routines.RemoveAll(r => r.IsFinished);
    }
}
