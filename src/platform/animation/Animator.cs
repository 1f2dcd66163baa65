/*
 * Poses an object's parts from the keyframe tracks of the current controller. Setting Controller
 * restarts the time and runs Rebind, which resolves each track's path to a transform once, so
 * Evaluate only samples and writes local poses. Rest poses are remembered while a part is animated
 * and given back when a new controller leaves it alone.
 */
using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Plays an animation controller on its object's parts. Setting another controller replaces
/// what plays at once; parts the new controller leaves alone go back to their rest pose.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> _restPoses = new();
    private readonly List<(AnimationTrack Track, Transform Target)> _bound = new();
    private AnimationController? _controller;

    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            // Setting the same controller again keeps the playback time, so callers may assign it
            // every frame without restarting the motion.
            if (value == _controller) return;
            _controller = value;
            PlaybackTime = 0f;
            Rebind();
        }
    }

    public float PlaybackTime { get; private set; }
    public float Speed { get; set; } = 1f;

    internal void Evaluate(float seconds)
    {
        if (_controller == null || !IsActiveAndEnabled) return;
        PlaybackTime += seconds * Speed;
        // With length 2 and playback time 5, a looping controller samples at 1 and any other holds
        // its end pose at 2.
        float t = _controller.Loop ? PlaybackTime % _controller.Length : Math.Min(PlaybackTime, _controller.Length);
        foreach ((AnimationTrack track, Transform target) in _bound)
        {
            (Vector3 position, Quaternion rotation) = track.Sample(t);
            target.LocalPosition = position;
            target.LocalRotation = rotation;
        }
    }

    private void Rebind()
    {
        var stillAnimated = new HashSet<Transform>();
        _bound.Clear();
        if (_controller != null)
        {
            foreach (AnimationTrack track in _controller.Tracks)
            {
                Transform? target = track.Path.Length == 0 ? Transform : Transform.FindChild(track.Path);
                if (target == null) continue;
                // Keeps the first pose saved: when controllers change, a part still animated holds
                // a mid-motion pose, which must not become its rest pose.
                if (!_restPoses.ContainsKey(target)) _restPoses[target] = (target.LocalPosition, target.LocalRotation);
                _bound.Add((track, target));
                stillAnimated.Add(target);
            }
        }
        foreach ((Transform part, (Vector3 position, Quaternion rotation)) in _restPoses.ToArray())
        {
            if (stillAnimated.Contains(part)) continue;
            part.LocalPosition = position;
            part.LocalRotation = rotation;
            _restPoses.Remove(part);
        }
    }
}
