using System.Numerics;

namespace CityDrive.Platform;

/// <summary>One keyframe of a track: where a part is at a time.</summary>
public readonly record struct Keyframe(float Time, Vector3 Position, Quaternion Rotation);

/// <summary>The keyframes of one part, found by its path below the animated object ("" for the object itself).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, IReadOnlyList<Keyframe> keys)
    {
        if (keys.Count == 0) throw new ArgumentException("A track needs a keyframe.", nameof(keys));
        Path = path;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>The pose at a time, linear between keyframes.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (time <= Keys[0].Time) return (Keys[0].Position, Keys[0].Rotation);
        for (int i = 1; i < Keys.Count; i++)
        {
            Keyframe b = Keys[i];
            if (time > b.Time) continue;
            Keyframe a = Keys[i - 1];
            float t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
            return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)));
        }
        Keyframe last = Keys[^1];
        return (last.Position, last.Rotation);
    }
}

/// <summary>A named, looping set of tracks played by an <see cref="Animator"/>.</summary>
public sealed class AnimationController
{
    public AnimationController(string name, float length, IReadOnlyList<AnimationTrack> tracks, bool loop = true)
    {
        Name = name;
        Length = Math.Max(length, 0.0001f);
        Tracks = tracks;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }

    public override string ToString() => Name;
}
