namespace CityDrive.Platform;

/// <summary>Fits the messages of exceptions into the game's own lines.</summary>
internal static class Sentences
{
    /// <summary>A message as a clause inside a longer line: without its closing full stop, so the line does not end in "..".</summary>
    public static string Clause(string message) => message.Trim().TrimEnd('.');
}
