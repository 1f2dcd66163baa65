/*
 * Checks what a PrefsStore loads, logs and leaves on disk when its main file or backup is missing,
 * damaged or a link. Most tests call SaveTwice to get two good files with different speeds, change
 * them while no store is open, then call Open and look at the values, the error lines and the
 * folder. A speed of -500 means the backup was loaded, 0.1 the main file. SaveTwice must have
 * closed its store first, because closing writes the last change.
 */
namespace CityDrive.Platform.Tests.Storage;

public sealed class PrefsStoreLoadTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    private string StorePath => _folder.File("prefs.dat");
    /// <summary>
    /// Spelled out here rather than taken from PrefsFile, so these tests also fix the backup's name
    /// on disk.
    /// </summary>
    private string BackupPath => StorePath + ".bak";

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private PrefsStore Open() => new(StorePath, _log.Log);

    /// <summary>Two saves: the backup then holds the first state (speed -500) and the main file the second (speed 0.1).</summary>
    private void SaveTwice()
    {
        using var store = Open();
        store.SetFloat("speed", -500f);
        store.SetFloat("distance", 1e6f);
        store.Flush();
        // No flush follows: disposing the store on return makes the second save, which turns the
        // first one into the backup. The distance is the same in both files.
        store.SetFloat("speed", 0.1f);
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("store", false)]
    [InlineData("backup only", false)]
    [InlineData("damaged store", false)]
    public void OnlyAStoreWithNeitherItsFileNorItsBackupIsNew(string before, bool isNew)
    {
        if (before != "none") SaveTwice();
        if (before == "backup only") File.Delete(StorePath);
        if (before == "damaged store") File.WriteAllText(StorePath, "garbage");

        using PrefsStore store = Open();

        Assert.Equal(isNew, store.IsNew);
    }

    private static byte[] Damage(byte[] file, string how)
    {
        switch (how)
        {
            // Changes one bit of the middle byte and keeps the length, so only the checksum can be
            // expected to notice.
            case "flipped bit":
                file[file.Length / 2] ^= 0x04;
                return file;
            case "cut mid-line":
                return file[..^5];
            // The search runs backwards from the last byte but one, so it passes over a newline
            // that ends the file. For "a\nb\n" it starts at index 2, finds index 1 and keeps
            // "a\n": a whole line is lost, yet the rest still ends cleanly.
            case "cut at a line end":
                return file[..(Array.LastIndexOf(file, (byte)'\n', file.Length - 2) + 1)];
            case "half":
                return file[..(file.Length / 2)];
            case "empty":
                return [];
            case "garbage":
                var garbage = new byte[300];
                new Random(7).NextBytes(garbage);
                return garbage;
            // Only the header line changes and the rest keeps its old checksum, so the expected
            // reason "version" requires the version to be judged before the checksum.
            case "newer format":
                return [.. "CityDrive prefs 2\n"u8, .. file.AsSpan("CityDrive prefs 1\n".Length)];
            // A mistyped damage name fails the test instead of passing undamaged bytes on.
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    /// <summary>
    /// The pattern for the main file does not match a backup set aside, whose name has ".bak"
    /// before ".damaged-", so the two can be counted apart.
    /// </summary>
    private string[] SetAsideFiles(string path) =>
        Directory.GetFiles(_folder.Path, Path.GetFileName(path) + ".damaged-*");

    [Fact]
    public void AStoreThatIsALinkIsReadThroughButSavedAsAFileOfItsOwnAndNeverBecomesALinkedBackup()
    {
        string elsewhere = _folder.File("elsewhere.dat");
        using (var other = new PrefsStore(elsewhere, _log.Log))
        {
            other.SetFloat("speed", 7f);
        }
        byte[] theirs = File.ReadAllBytes(elsewhere);
        File.CreateSymbolicLink(StorePath, elsewhere);

        using (var store = Open())
        {
            Assert.Equal(7f, store.GetFloat("speed"));
            // Two saves follow, one by the flush and one by the dispose: the first has to replace
            // the link itself, and by the second there must be a backup that is a plain file.
            store.SetFloat("speed", 8f);
            store.Flush();
            store.SetFloat("speed", 9f);
        }

        Assert.Equal(theirs, File.ReadAllBytes(elsewhere));
        Assert.Null(new FileInfo(StorePath).LinkTarget);
        Assert.True(File.Exists(BackupPath));
        Assert.Null(new FileInfo(BackupPath).LinkTarget);
        using var reopened = Open();
        Assert.Equal(9f, reopened.GetFloat("speed"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AMissingFileIsAnEmptyStoreWithoutComplaint()
    {
        var lines = new List<string>();
        // Listens to lines of every level, since RecordingLog keeps only errors and would miss a
        // warning.
        _log.Log.LineWritten += (_, line) => lines.Add(line);

        using var store = Open();

        Assert.Empty(store.Entries());
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("flipped bit", "checksum")]
    [InlineData("cut mid-line", "truncated")]
    [InlineData("cut at a line end", "truncated")]
    [InlineData("half", "truncated")]
    [InlineData("empty", "empty")]
    [InlineData("garbage", "header")]
    [InlineData("newer format", "version")]
    public void ADamagedFileIsSetAsideAndTheBackupLoaded(string damage, string reason)
    {
        SaveTwice();
        byte[] damaged = Damage(File.ReadAllBytes(StorePath), damage);
        File.WriteAllBytes(StorePath, damaged);

        using var store = Open();

        Assert.Equal(-500f, store.GetFloat("speed"));
        Assert.Equal(1e6f, store.GetFloat("distance"));
        // One line has to tell the whole story: the damaged file, the reason and the backup used
        // instead.
        string error = Assert.Single(_log.Errors);
        Assert.Contains(StorePath, error);
        Assert.Contains(reason, error);
        Assert.Contains(BackupPath, error);
        Assert.False(File.Exists(StorePath));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(SetAsideFiles(StorePath))));
        Assert.True(File.Exists(BackupPath));
    }

    [Fact]
    public void WithTheBackupDamagedTooBothAreSetAsideAndTheStoreIsEmpty()
    {
        SaveTwice();
        // The two files are damaged in different ways so that each reason in the single error line
        // can be traced to its file.
        byte[] damagedMain = Damage(File.ReadAllBytes(StorePath), "flipped bit");
        byte[] damagedBackup = Damage(File.ReadAllBytes(BackupPath), "half");
        File.WriteAllBytes(StorePath, damagedMain);
        File.WriteAllBytes(BackupPath, damagedBackup);

        using var store = Open();

        Assert.Empty(store.Entries());
        string error = Assert.Single(_log.Errors);
        Assert.Contains("checksum", error);
        Assert.Contains("truncated", error);
        Assert.Equal(damagedMain, File.ReadAllBytes(Assert.Single(SetAsideFiles(StorePath))));
        Assert.Equal(damagedBackup, File.ReadAllBytes(Assert.Single(SetAsideFiles(BackupPath))));
    }

    [Fact]
    public void WithTheMainFileMissingTheBackupIsLoaded()
    {
        SaveTwice();
        File.Delete(StorePath);

        using var store = Open();

        Assert.Equal(-500f, store.GetFloat("speed"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void WithTheMainFileMissingADamagedBackupIsSetAside()
    {
        SaveTwice();
        File.Delete(StorePath);
        File.WriteAllBytes(BackupPath, Damage(File.ReadAllBytes(BackupPath), "garbage"));

        using var store = Open();

        Assert.Empty(store.Entries());
        Assert.Contains(BackupPath, Assert.Single(_log.Errors));
        Assert.Single(SetAsideFiles(BackupPath));
    }

    [Fact]
    public void RepeatedDamageKeepsEverySetAsideFile()
    {
        SaveTwice();
        // Each round builds a damaged main file from the good backup, and the dispose at the end
        // of the round saves a new main file, which the next round overwrites. The damaged files
        // need different names, or fewer than three would be left.
        for (int round = 0; round < 3; round++)
        {
            File.WriteAllBytes(StorePath, Damage(File.ReadAllBytes(BackupPath), "flipped bit"));
            using var store = Open();
            Assert.Equal(-500f, store.GetFloat("speed"));
            store.SetFloat("round", round);
        }

        Assert.Equal(3, SetAsideFiles(StorePath).Length);
        Assert.Equal(3, _log.Errors.Count);
    }

    [Fact]
    public void AfterLoadingTheBackupTheNextSaveIsSound()
    {
        SaveTwice();
        File.WriteAllBytes(StorePath, Damage(File.ReadAllBytes(StorePath), "garbage"));
        using (var store = Open())
        {
            store.SetFloat("speed", 7f);
        }

        using var reopened = Open();

        Assert.Equal(7f, reopened.GetFloat("speed"));
        // The distance was never set after the damage, so it can only have come through the backup
        // into the new file.
        Assert.Equal(1e6f, reopened.GetFloat("distance"));
        Assert.Single(_log.Errors);
    }
}
