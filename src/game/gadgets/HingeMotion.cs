using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>How the hinged parts (doors, hood, trunk lid) move toward their pose.</summary>
public static class HingeMotion
{
    /// <summary>
    /// Eases <paramref name="part"/>'s local rotation toward <paramref name="targetEuler"/> (degrees),
    /// covering <paramref name="seconds"/> as a fraction of the remaining turn: a frame of a second
    /// or more lands on the target, a frame of zero stays put. An unset part is left alone.
    /// </summary>
    public static void Ease(Transform? part, Vector3 targetEuler, float seconds)
    {
        if (part == null) return;
        part.LocalRotation = Rotations.Lerp(part.LocalRotation, Rotations.Euler(targetEuler), seconds);
    }
}
