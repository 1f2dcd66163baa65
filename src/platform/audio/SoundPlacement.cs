using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// How a placed sound reaches the listener: the level by distance (full up to
/// <see cref="NearDistance"/>, then falling as the inverse of the distance, faded to nothing by
/// <see cref="FarDistance"/>) and the two ears' shares by the angle to the listener's right,
/// with constant power so a sound crossing in front keeps its loudness.
/// </summary>
public static class SoundPlacement
{
    /// <summary>Metres within which a sound is heard at its full level: the player's car seen from the chase camera is inside.</summary>
    public const float NearDistance = 8f;

    /// <summary>Where the inverse-distance curve starts fading to silence.</summary>
    public const float FadeDistance = 110f;

    /// <summary>Past this a sound is not heard at all, and costs the mix nothing.</summary>
    public const float FarDistance = 160f;

    // A sound straight to one side still reaches the other ear a little, as it does in a room or a street.
    private const float PanWidth = 0.85f;

    /// <summary>The level at <paramref name="distance"/> metres, 0..1.</summary>
    public static float Attenuation(float distance)
    {
        if (distance <= NearDistance) return 1f;
        if (distance >= FarDistance) return 0f;
        float level = NearDistance / distance;
        if (distance > FadeDistance) level *= (FarDistance - distance) / (FarDistance - FadeDistance);
        return level;
    }

    /// <summary>The left and right gains of a sound at <paramref name="offset"/> from a listener whose right is <paramref name="right"/>.</summary>
    public static (float Left, float Right) Pan(Vector3 offset, Vector3 right)
    {
        float length = offset.Length();
        // Right on top of the listener there is no side to hear it from.
        float side = length > 0.25f ? Math.Clamp(Vector3.Dot(offset, right) / length, -1f, 1f) * PanWidth : 0f;
        float angle = (side + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }
}
