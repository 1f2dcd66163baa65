namespace CityDrive.Content;

/// <summary>
/// The game's version as the build stamped it (Directory.Build.props, or release.sh's argument),
/// so the menu, the command line and the log can never disagree with the release's name. The
/// build writes <c>Number</c> into a generated file beside this one (see CityDrive.Content.csproj).
/// </summary>
public static partial class GameVersion
{
    /// <summary>What the menu's corner shows.</summary>
    public static string Label => "versão " + Number;
}
