using System.Reflection;

namespace CityDrive.Content;

/// <summary>
/// The game's version as the build stamped it (Directory.Build.props, or release.sh's argument),
/// so the menu, the command line and the log can never disagree with the release's name.
/// </summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>What the menu's corner shows.</summary>
    public static string Label => "versão " + Number;
}
