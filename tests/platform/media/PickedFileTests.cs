/*
 * Checks the picker's FileExists and CopyFile against real files, folders, symbolic links and a
 * named pipe. xUnit creates a new instance for each test case, so the constructor lays out a fresh
 * temporary folder, the test world supplies the picker, and Dispose clears both away. Reasons for
 * refused copies are read from the world's error list.
 */
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Media;

/// <summary>The file checks and copies that scripts reach through the file picker.</summary>
public sealed class PickedFileTests : IDisposable
{
    private readonly string _folder = MediaFixtures.NewFolder();
    private readonly TestWorld _t = new(withStore: false);

    public PickedFileTests()
    {
        File.WriteAllBytes(Path.Combine(_folder, "song.mp3"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(Path.Combine(_folder, "empty.mp3"), Array.Empty<byte>());
        Directory.CreateDirectory(Path.Combine(_folder, "album"));
        File.CreateSymbolicLink(Path.Combine(_folder, "link.mp3"), Path.Combine(_folder, "song.mp3"));
        File.CreateSymbolicLink(Path.Combine(_folder, "album-link"), Path.Combine(_folder, "album"));
        File.CreateSymbolicLink(Path.Combine(_folder, "dangling.mp3"), Path.Combine(_folder, "gone.mp3"));
        // mkfifo comes from libc, so Windows gets no pipe and the pipe rows return early there.
        if (!OperatingSystem.IsWindows()) MediaFixtures.MakeFifo(Path.Combine(_folder, "pipe.mp3"));
    }

    private FilePicker Picker => _t.World.Services.FilePicker;

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("song.mp3", true)]
    [InlineData("link.mp3", true)]
    [InlineData("album", false)]
    [InlineData("album-link", false)]
    [InlineData("dangling.mp3", false)]
    [InlineData("gone.mp3", false)]
    [InlineData("empty.mp3", false)]
    [InlineData("pipe.mp3", false)]
    [InlineData("", false)]
    public void OnlyARegularFileExists(string name, bool exists)
    {
        if (name == "pipe.mp3" && OperatingSystem.IsWindows()) return;
        // Path.Combine with an empty name would give the folder itself, so the empty row passes
        // the empty string directly.
        Assert.Equal(exists, Picker.FileExists(name.Length == 0 ? "" : Path.Combine(_folder, name)));
    }

    [Fact]
    public void DevicesDoNotExistAsFiles()
    {
        if (OperatingSystem.IsWindows()) return;
        // Both paths exist, but as device nodes; reading /dev/zero would never come to an end.
        Assert.False(Picker.FileExists("/dev/null"));
        Assert.False(Picker.FileExists("/dev/zero"));
    }

    [Fact]
    public void CopyReplacesTheDestinationAndMakesItsFolder()
    {
        // Neither cache nor deeper exists yet, so the first copy has to create both.
        string destination = Path.Combine(_folder, "cache", "deeper", "music.mp3");
        Assert.True(Picker.CopyFile(Path.Combine(_folder, "song.mp3"), destination));
        File.WriteAllBytes(Path.Combine(_folder, "other.mp3"), new byte[] { 9, 9 });
        // Two bytes replace three: a copy that wrote over the old file without shortening it would
        // leave the trailing 3 behind.
        Assert.True(Picker.CopyFile(Path.Combine(_folder, "other.mp3"), destination));

        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(destination));
        // A single file here shows that no temporary copy stays beside the destination.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(destination)!));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void CopyOverALinkReplacesTheLinkNotWhatItPointsAt()
    {
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string destination = Path.Combine(_folder, "music.mp3");
        File.CreateSymbolicLink(destination, victim);

        Assert.True(Picker.CopyFile(Path.Combine(_folder, "song.mp3"), destination));

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget means that the destination is now a file in its own right.
        Assert.Null(new FileInfo(destination).LinkTarget);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(destination));
    }

    [Theory]
    [InlineData("album", "it is a folder")]
    [InlineData("gone.mp3", "no such file")]
    [InlineData("pipe.mp3", "it is a named pipe, not a file")]
    [InlineData("big.mp3", "larger than 50 MB")]
    public void ARefusedCopyLeavesTheDestinationAsItWasAndSaysWhy(string name, string reason)
    {
        if (name == "pipe.mp3" && OperatingSystem.IsWindows()) return;
        // One byte over the limit, 52,428,801 in all, set as a length without writing any data.
        // The using block closes the file before CopyFile opens it.
        using (FileStream big = File.Create(Path.Combine(_folder, "big.mp3"))) big.SetLength(50L * 1024 * 1024 + 1);
        string destination = Path.Combine(_folder, "music.mp3");
        File.WriteAllBytes(destination, new byte[] { 7 });

        Assert.False(Picker.CopyFile(Path.Combine(_folder, name), destination));

        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(destination));
        // Single also fails on a second message, so a refusal must be reported exactly once.
        string error = Assert.Single(_t.Errors);
        Assert.Contains(reason, error);
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".part", StringComparison.Ordinal));
    }
}
