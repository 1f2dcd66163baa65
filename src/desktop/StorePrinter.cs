using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>--print-store: the store's entries as KEY=VALUE lines, sorted, with round-trip invariant numbers.</summary>
internal static class StorePrinter
{
    public static void Print(string storePath, TextWriter output, TextWriter errors)
    {
        // Only problems with the file are worth showing; info lines would mix with the entries.
        using var log = new Log { WriteToConsole = false };
        log.LineWritten += (level, message) =>
        {
            if (level == LogLevel.Error) errors.WriteLine("ERROR " + message);
        };
        using var store = new PrefsStore(storePath, log);
        foreach ((string key, float value) in store.Entries())
        {
            output.WriteLine($"{key}={value.ToString("R", CultureInfo.InvariantCulture)}");
        }
    }
}
