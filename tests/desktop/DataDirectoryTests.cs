/*
 * Checks the order in which the data directory is chosen: the command-line option, then
 * CITYDRIVE_DATA_DIR, then the platform's own place. Resolve takes its environment as a lookup
 * function, so a dictionary stands in for the process environment and both platforms can be tested
 * on either.
 */
namespace CityDrive.Desktop.Tests;

public class DataDirectoryTests
{
    /// <summary>
    /// An empty variable counts as unset, and a relative XDG_DATA_HOME is passed over for the
    /// folder under HOME.
    /// </summary>
    [Theory]
    [InlineData("/opt/given", "/env/dir", "/xdg", false, "/opt/given")]
    [InlineData(null, "/env/dir", "/xdg", false, "/env/dir")]
    [InlineData(null, null, "/xdg", false, "/xdg/citydrive")]
    [InlineData(null, null, "relative/xdg", false, "/home/ana/.local/share/citydrive")]
    [InlineData(null, null, null, false, "/home/ana/.local/share/citydrive")]
    [InlineData(null, "", "", false, "/home/ana/.local/share/citydrive")]
    public void Picks_the_first_place_that_is_set(string? option, string? overridden, string? xdg, bool windows, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["CITYDRIVE_DATA_DIR"] = overridden,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/ana",
        };

        string dir = DataDirectory.Resolve(option, name => environment.GetValueOrDefault(name), windows);

        Assert.Equal(expected, dir);
    }

    [Fact]
    public void Uses_local_app_data_on_windows()
    {
        // XDG_DATA_HOME is set as well, to show that Windows does not look at it first.
        var environment = new Dictionary<string, string?> { ["LOCALAPPDATA"] = "/users/ana/local", ["XDG_DATA_HOME"] = "/xdg" };

        string dir = DataDirectory.Resolve(null, name => environment.GetValueOrDefault(name), isWindows: true);

        Assert.Equal(Path.Combine("/users/ana/local", "CityDrive"), dir);
    }
}
