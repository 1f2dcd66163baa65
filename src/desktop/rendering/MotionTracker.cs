using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Tells the renderers that move from those that stand still, so the still ones can be drawn
/// into the sun's depth picture once and kept. A renderer counts as still once it has kept its
/// place for a while since it was first seen, and as moving for good once it has moved: a car
/// waiting at a light is still a car, and flipping back and forth would redraw the still picture
/// every time it stopped.
/// </summary>
internal sealed class MotionTracker
{
    /// <summary>Frames a new renderer must keep its place before it counts as still.</summary>
    private const int SettleFrames = 30;

    /// <summary>Frames a renderer may go unseen (hidden, destroyed) before it is forgotten.</summary>
    private const int ForgetFrames = 600;

    private readonly Dictionary<MeshRenderer, Motion> _seen = new();
    private int _frame;

    /// <summary>Starts a frame; now and then forgets renderers that have not been seen for long.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetFrames != 0) return;
        foreach ((MeshRenderer renderer, Motion motion) in _seen)
        {
            if (_frame - motion.LastSeen > ForgetFrames) _seen.Remove(renderer);
        }
    }

    /// <summary>Whether <paramref name="renderer"/>, now at <paramref name="world"/>, is to be treated as moving.</summary>
    public bool IsMoving(MeshRenderer renderer, in Matrix4x4 world)
    {
        // One look-up a renderer a frame, the entry updated where it lies: a large city asks this
        // of a few thousand renderers every frame.
        ref Motion motion = ref CollectionsMarshal.GetValueRefOrAddDefault(_seen, renderer, out bool known);
        if (!known)
        {
            motion = new Motion { Placement = world, FirstSeen = _frame, LastSeen = _frame };
            return true;
        }
        motion.Moved |= world != motion.Placement;
        motion.Placement = world;
        motion.LastSeen = _frame;
        return motion.Moved || _frame - motion.FirstSeen < SettleFrames;
    }

    private struct Motion
    {
        public Matrix4x4 Placement;
        public int FirstSeen;
        public int LastSeen;
        public bool Moved;
    }
}
