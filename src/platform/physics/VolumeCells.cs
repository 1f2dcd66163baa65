using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace CityDrive.Platform;

/// <summary>
/// The grid cells a trigger volume looks at, kept inside the volume: most volumes cover four cells
/// at most, and a list of their own would be two more objects to reach, every step, for each of
/// thousands of waypoints.
/// </summary>
internal struct VolumeCells
{
    private Four _near;
    private int[] _more;
    private int _count;

    public VolumeCells() => _more = Array.Empty<int>();

    [UnscopedRef]
    public ReadOnlySpan<int> Indices => _count <= 4 ? ((ReadOnlySpan<int>)_near)[.._count] : _more.AsSpan(0, _count);

    public void CopyFrom(List<int> cells)
    {
        _count = cells.Count;
        if (_count <= 4)
        {
            for (int i = 0; i < _count; i++) _near[i] = cells[i];
            return;
        }
        if (_more.Length < _count) _more = new int[_count];
        cells.CopyTo(_more);
    }

    [InlineArray(4)]
    private struct Four
    {
        private int _first;
    }
}
