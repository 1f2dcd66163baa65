namespace CityDrive.Platform;

/// <summary>
/// A grid cell's reference to a collider's slot. The low bit says whether the collider belongs to a
/// rigid body, so trigger queries skip static colliders without reading anything about them.
/// </summary>
internal static class GridEntry
{
    public static int Of(int slot, bool moving) => slot << 1 | (moving ? 1 : 0);

    public static int Slot(int entry) => entry >> 1;

    public static bool IsMoving(int entry) => (entry & 1) != 0;
}
