using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// --print-store: the store's entries as KEY=VALUE lines, sorted, with round-trip invariant numbers.
/// It only reads: a damaged store is reported and left where it is (the entries shown are then the
/// backup's, as a game would load them), never set aside or saved.
/// </summary>
internal static class StorePrinter
{
    /// <summary>Prints the entries; false when the store (or its backup) was damaged and said so.</summary>
    public static bool Print(string storePath, TextWriter output, TextWriter errors)
    {
        // Only problems with the file are worth showing; info lines would mix with the entries.
        using var log = new Log { WriteToConsole = false };
        log.LineWritten += (level, message) =>
        {
            if (level == LogLevel.Error) errors.WriteLine("ERROR " + message);
        };
        using var store = new PrefsStore(storePath, log, readOnly: true);
        foreach ((string key, float value) in store.Entries())
        {
            output.WriteLine($"{key}={value.ToString("R", CultureInfo.InvariantCulture)}");
        }
        return log.ErrorCount == 0;
    }
}
