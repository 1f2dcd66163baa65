namespace CityDrive.Platform;

/// <summary>
/// The store's contents at one moment, taken on the main thread and handed to the writer.
/// Once handed over it is never changed until the writer gives it back to the pool.
/// </summary>
internal sealed class PrefsSnapshot
{
    private float[] _values = [];

    /// <summary>Keys in ordinal order. The array is shared between snapshots and never mutated.</summary>
    public string[] Keys { get; private set; } = [];

    /// <summary>Values in the same order as <see cref="Keys"/>.</summary>
    public ReadOnlySpan<float> Values => _values.AsSpan(0, Keys.Length);

    /// <summary>Increases with every snapshot a store takes; the writer never writes an older one over a newer one.</summary>
    public long Sequence { get; private set; }

    /// <summary>Refills this (pooled) snapshot, growing the value buffer only when the key count grew.</summary>
    public void Fill(long sequence, string[] sortedKeys, int[] sortedSlots, float[] valuesBySlot)
    {
        if (_values.Length < sortedKeys.Length)
        {
            _values = new float[sortedKeys.Length];
        }
        for (int i = 0; i < sortedSlots.Length; i++)
        {
            _values[i] = valuesBySlot[sortedSlots[i]];
        }
        Keys = sortedKeys;
        Sequence = sequence;
    }
}
