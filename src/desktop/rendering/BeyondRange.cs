using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Lets the frame pass over renderers that stood well beyond the draw distance without looking
/// at them again: in a large city most shown renderers are far vehicles and blocks, and working
/// out where each one is costs more than drawing what is near. A renderer that far cannot come
/// within the distance before the camera and it have closed the gap at the fastest a vehicle
/// drives, so it is looked at again only then, and never later than a short while, which also
/// bounds how late something set down (not driven) near the camera shows.
/// </summary>
internal sealed class BeyondRange
{
    /// <summary>Metres a second the camera and a renderer close on each other at most: a fast car against oncoming traffic.</summary>
    private const float ClosingSpeed = 100f;

    /// <summary>Seconds a renderer is passed over at most.</summary>
    private const float LongestSkip = 0.5f;

    /// <summary>Metres the camera may move in a frame; farther, it was set somewhere else and everything is looked at again.</summary>
    private const float LongestStep = 25f;

    private Entry[] _entries = new Entry[1024];
    private int _count;
    private Vector3 _eye;
    private float _now = float.NegativeInfinity;
    private float _drawDistance;

    /// <summary>Starts a frame over <paramref name="count"/> renderers seen from <paramref name="eye"/> at <paramref name="now"/> seconds.</summary>
    public void BeginFrame(int count, Vector3 eye, float now, float drawDistance)
    {
        bool jumped = Vector3.Distance(eye, _eye) > LongestStep || now < _now || drawDistance != _drawDistance;
        if (jumped) Array.Clear(_entries, 0, _count);
        // Slots past the end hold renderers that left the list: forget them so they can be collected.
        else if (count < _count) Array.Clear(_entries, count, _count - count);
        if (count > _entries.Length) Array.Resize(ref _entries, Math.Max(count, _entries.Length * 2));
        _count = count;
        _eye = eye;
        _now = now;
        _drawDistance = drawDistance;
    }

    /// <summary>Whether the renderer at <paramref name="slot"/> of the list is still to be passed over.</summary>
    public bool Skips(int slot, MeshRenderer renderer)
    {
        ref Entry entry = ref _entries[slot];
        return ReferenceEquals(entry.Renderer, renderer) && _now < entry.LookAgainAt;
    }

    /// <summary>The renderer at <paramref name="slot"/> was found <paramref name="beyond"/> metres past the draw distance.</summary>
    public void Found(int slot, MeshRenderer renderer, float beyond) =>
        _entries[slot] = new Entry(renderer, _now + MathF.Min(beyond / ClosingSpeed, LongestSkip));

    private readonly record struct Entry(MeshRenderer? Renderer, float LookAgainAt);
}
