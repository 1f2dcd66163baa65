/*
 * Converts float colours to raylib's clamped bytes, or to a vector that drops alpha and keeps
 * values above 1.
 */
using System.Numerics;
using CityDrive.Platform;
using RlColor = Raylib_cs.Color;

namespace CityDrive.Desktop.Rendering;

internal static class ColorConvert
{
    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Rounds before the cast, which would truncate: 0.5 gives 127.5, then 128; 1.2 gives 306,
    /// clamped to 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
