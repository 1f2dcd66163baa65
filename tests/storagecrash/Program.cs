using CityDrive.Platform;
using CityDrive.Platform.Tests.Storage;

// Child process of the prefs crash test: saves the next counter state over and over until the test
// kills it. "saved N" on stdout means state N is completely on disk. Every other save also goes
// through the writer thread first, so kills land in both save paths.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CityDrive.StorageCrash <prefs file>");
    return 2;
}

using var log = new Log();
using var store = new PrefsStore(args[0], log);
int counter = (int)store.GetFloat(CrashWorkload.CounterKey);
while (true)
{
    counter++;
    CrashWorkload.Apply(store, counter);
    if (counter % 2 == 0)
    {
        store.Save();
    }
    store.Flush();
    Console.WriteLine($"saved {counter}");
}
