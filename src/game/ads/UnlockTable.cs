using System.Runtime.CompilerServices;

namespace CityDrive.Game;

/// <summary>
/// The ad-unlock table: one 32-bit element per ad-unlocked vehicle, fixed at twenty, all 0 until
/// written. A value type, so the table always exists with its twenty elements. Read and write
/// its elements in place (<c>ref AnunciosSeleçao.IDS[i]</c>): a copy of the whole table is not
/// taken in one piece while the ads SDK writes to it.
/// </summary>
[InlineArray(AnunciosSeleçao.Vehicles)]
public struct UnlockTable
{
    private int _element;
}
