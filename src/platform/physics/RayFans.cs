using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Fans of up to three rays from one point that scripts queue in <c>Update</c>, cast all
/// together across the cores after every <c>Update</c> and answered in <c>LateUpdate</c>: whether
/// any ray of the fan hits, tried in the order given, as a chain of <c>||</c> would. Rays see
/// bodies where the last physics step left them, so in a frame they read a world nothing
/// changes, and each answer is what the same cast made in <c>Update</c> would have given.
/// </summary>
internal sealed class RayFans
{
    /// <summary>Fewer fans than this are cast on the main thread: at a thousand, waking the workers cost more than it saved; the large city's banded traffic casts about two thousand, in half the time on the workers.</summary>
    private const int ParallelFrom = 1024;

    private const int ChunkSize = 128;

    private readonly PhysicsWorld _physics;
    private readonly WorkerThreads _workers;
    private readonly Action<int> _castChunk;
    private Fan[] _fans = new Fan[256];
    private bool[] _hits = new bool[256];
    private float[] _distances = new float[256];
    private int _count;

    public RayFans(PhysicsWorld physics, WorkerThreads workers)
    {
        _physics = physics;
        _workers = workers;
        _castChunk = CastChunk;
    }

    public int Queue(Vector3 origin, Vector3 a, Vector3 b, Vector3 c, int directions, float maxDistance, SceneObject? caster)
    {
        if (_count == _fans.Length)
        {
            Array.Resize(ref _fans, _count * 2);
            Array.Resize(ref _hits, _count * 2);
            Array.Resize(ref _distances, _count * 2);
        }
        _fans[_count] = new Fan(origin, a, b, c, directions, maxDistance, caster);
        _hits[_count] = false;
        _distances[_count] = float.PositiveInfinity;
        return _count++;
    }

    public bool Hit(int ticket) => ticket >= 0 && ticket < _count && _hits[ticket];

    /// <summary>How far the fan's first ray went before it hit; infinity when it hit nothing.</summary>
    public float Distance(int ticket) => ticket >= 0 && ticket < _count ? _distances[ticket] : float.PositiveInfinity;

    /// <summary>Casts every fan queued since the last <see cref="Clear"/>.</summary>
    public void CastAll()
    {
        if (_count == 0) return;
        if (_count < ParallelFrom)
        {
            for (int i = 0; i < _count; i++) _hits[i] = Cast(in _fans[i], out _distances[i]);
            return;
        }
        _workers.Run((_count + ChunkSize - 1) / ChunkSize, _castChunk);
    }

    /// <summary>A new frame: the tickets handed out so far are spent.</summary>
    public void Clear()
    {
        Array.Clear(_fans, 0, _count);
        _count = 0;
    }

    private void CastChunk(int chunk)
    {
        int end = Math.Min(_count, (chunk + 1) * ChunkSize);
        for (int i = chunk * ChunkSize; i < end; i++) _hits[i] = Cast(in _fans[i], out _distances[i]);
    }

    private bool Cast(in Fan fan, out float firstDistance)
    {
        if (_physics.CastQueued(fan.Origin, fan.A, fan.MaxDistance, fan.Caster, out firstDistance)) return true;
        if (fan.Directions > 1 && _physics.CastQueued(fan.Origin, fan.B, fan.MaxDistance, fan.Caster, out _)) return true;
        return fan.Directions > 2 && _physics.CastQueued(fan.Origin, fan.C, fan.MaxDistance, fan.Caster, out _);
    }

    private readonly record struct Fan(Vector3 Origin, Vector3 A, Vector3 B, Vector3 C, int Directions, float MaxDistance, SceneObject? Caster);
}
