namespace CityDrive.Platform.Tests.Storage;

/// <summary>
/// What the crash child process saves, shared by the child and the test that checks its files:
/// a counter and 30 values derived from it, under keys that need escaping.
/// </summary>
internal static class CrashWorkload
{
    public const string CounterKey = "n";

    public static readonly string[] ValueKeys = [.. Enumerable.Range(0, 30).Select(i => $"car {i}/ü=\n\\")];

    // Exact in a float for any counter the test reaches (well below 2^19).
    public static float ValueFor(int counter, int index) => (counter * 31 + index) * -0.125f;

    public static void Apply(PrefsStore store, int counter)
    {
        store.SetFloat(CounterKey, counter);
        for (int i = 0; i < ValueKeys.Length; i++)
        {
            store.SetFloat(ValueKeys[i], ValueFor(counter, i));
        }
    }
}
