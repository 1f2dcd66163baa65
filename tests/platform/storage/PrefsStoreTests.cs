/*
 * Checks a PrefsStore in ordinary use: what survives reopening, which calls lead to a save, how
 * often frames may save, and how failed saves are logged and retried. Tests of contents close one
 * store, which saves what is pending, and read the file through a second store or PrefsFile.Read.
 * Tests of timing read SaveCount, which counts the successful saves of that store alone.
 * EndOfFrame and Save leave the writing to a writer thread, so WaitForWriter has to come before
 * the count is read.
 */
namespace CityDrive.Platform.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    private string StorePath => _folder.File("prefs.dat");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private PrefsStore Open() => new(StorePath, _log.Log);

    [Theory]
    [InlineData(0xC3FA0000)] // -500
    [InlineData(0x49742400)] // 1e6
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x80000000)] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(0xFF800000)] // -infinity
    [InlineData(0x7FC00000)] // NaN
    [InlineData(0x7FC01234)] // NaN with a payload
    [InlineData(0xFFC00000)] // negative NaN
    public void ValueComesBackBitForBitAfterReopening(uint bits)
    {
        using (var store = Open())
        {
            store.SetFloat("value", BitConverter.UInt32BitsToSingle(bits));
        }

        using var reopened = Open();
        // Compares bits because float equality treats 0 and -0 as equal and cannot tell one NaN
        // from another. The default of 42 is not among the cases, so a lost key fails too.
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(reopened.GetFloat("value", 42f)));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void OddKeysComeBackUnchangedAndInOrdinalOrder()
    {
        string[] keys =
        [
            "", " ", "a b", "x=y", "=", "k=3F800000", @"back\slash", @"\u0041", "trailing\\",
            "line\nbreak", "cr\r\n", "tab\t", "nul\0", "ümlaut", "☃", "😀", "\ud800", "\udfff",
            "Z", "a", "B", "sha256 0000000000000000", "CityDrive prefs 1",
        ];
        // Gives each key its own value, from -10.5 upwards, so that swapped entries show. Ordinal
        // order compares UTF-16 units, which puts "B" and "Z" before "a" whatever the culture.
        var expected = keys
            .Select((key, i) => new KeyValuePair<string, float>(key, i - 10.5f))
            .OrderBy(entry => entry.Key, StringComparer.Ordinal)
            .ToList();

        using (var store = Open())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                store.SetFloat(keys[i], i - 10.5f);
            }
            Assert.Equal(expected, store.Entries());
        }

        using var reopened = Open();
        Assert.Equal(expected, reopened.Entries());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void MissingKeysGiveTheDefault()
    {
        using var store = Open();
        Assert.False(store.HasKey("volume"));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal(0.8f, store.GetFloat("volume", 0.8f));

        store.SetFloat("volume", 0.25f);

        Assert.True(store.HasKey("volume"));
        Assert.Equal(0.25f, store.GetFloat("volume", 0.8f));
        Assert.False(store.HasKey("Volume"));
    }

    /// <summary>
    /// Each row holds the first value, the second, and whether the second needs a save. NaN set
    /// again has the same bits and needs none, although NaN never equals itself; 0 and -0 are equal
    /// but differ in the sign bit, so they do. 1.0000001f is the next float above 1.
    /// </summary>
    public static TheoryData<float, float, bool> Rewrites => new()
    {
        { 1f, 1f, false },
        { float.NaN, float.NaN, false },
        { 0f, -0f, true },
        { 1f, 1.0000001f, true },
        { float.NaN, BitConverter.Int32BitsToSingle(0x7FC01234), true },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void OnlyAChangeOfBitsCausesASave(float first, float second, bool saves)
    {
        using var store = Open();
        store.SetFloat("k", first);
        store.Flush();
        // Holds for a first value of 0 as well: a new key is a change even when its value equals
        // the default for a missing one.
        Assert.Equal(1, store.SaveCount);

        store.SetFloat("k", second);
        store.Flush();

        Assert.Equal(saves ? 2 : 1, store.SaveCount);
    }

    [Fact]
    public void LoadedValuesSetAgainWriteNothing()
    {
        using (var store = Open())
        {
            store.SetFloat("a", 1f);
            store.SetFloat("b", float.NaN);
        }
        DateTime written = File.GetLastWriteTimeUtc(StorePath);

        using (var store = Open())
        {
            store.SetFloat("a", 1f);
            store.SetFloat("b", float.NaN);
            // Tries all three ways to start a save; the time of 100 is simply this store's first
            // frame.
            store.EndOfFrame(100);
            store.Save();
            store.Flush();
            Assert.Equal(0, store.SaveCount);
        }

        Assert.Equal(written, File.GetLastWriteTimeUtc(StorePath));
        // A second save would have left a backup, so its absence confirms that only the first
        // store wrote.
        Assert.False(File.Exists(PrefsFile.BackupPath(StorePath)));
    }

    [Fact]
    public void AnUntouchedStoreCreatesNoFile()
    {
        using (var store = Open())
        {
            store.EndOfFrame(0);
            store.Flush();
        }

        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// A frame saves if a second or more has passed since the last save. At 60 frames a second,
    /// frames 0, 60 and 120 save. The second row saves at 0, 1.0 and 2.0, but not at 0.999 or
    /// 1.999. The third saves at 0, 5 and 6.2: the long gap earns no extra save at 5.5. The last
    /// saves at 10, 0.2 and 1.2, so a clock that runs backwards must not block saving until it
    /// passes 10 again.
    /// </summary>
    public static TheoryData<double[], int> FrameTimes => new()
    {
        { [.. Enumerable.Range(0, 180).Select(frame => frame / 60.0)], 3 },
        { [0, 0.5, 0.999, 1.0, 1.5, 1.999, 2.0], 3 },
        { [0, 5, 5.5, 6.2], 3 },
        // The caller's clock started again from zero.
        { [10, 0.2, 0.4, 1.2], 3 },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void ChangesEveryFrameAreSavedAtMostOnceASecond(double[] frameTimes, int expectedSaves)
    {
        using var store = Open();
        foreach (double time in frameTimes)
        {
            store.SetFloat("odometer", (float)time + 1f);
            store.EndOfFrame(time);
            // Lets a save finish before the next frame, so that the count depends on the frame
            // times and not on the writer's speed.
            store.WaitForWriter();
        }

        Assert.Equal(expectedSaves, store.SaveCount);
    }

    [Fact]
    public void FramesWithoutChangesNeverSave()
    {
        using var store = Open();
        store.SetFloat("odometer", 1f);
        // The 600 frames span about ten seconds, so throttling alone would allow some ten saves;
        // only the unchanged value keeps the count at one.
        for (int frame = 0; frame < 600; frame++)
        {
            store.SetFloat("odometer", 1f);
            store.EndOfFrame(frame / 60.0);
            store.WaitForWriter();
        }

        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void SaveWritesAtOnceAndCountsAsTheLastRequestForThrottling()
    {
        using var store = Open();
        store.SetFloat("a", 1f);
        store.EndOfFrame(0);
        store.WaitForWriter();
        store.SetFloat("a", 2f);
        store.EndOfFrame(0.3);
        store.WaitForWriter();
        Assert.Equal(1, store.SaveCount);

        store.Save();
        store.WaitForWriter();
        Assert.Equal(2, store.SaveCount);

        store.SetFloat("a", 3f);
        // Save takes no time of its own, so it counts as made at the last frame time, 0.3. The
        // frame at 1.0 is only 0.7 seconds later and is held back; the one at 1.3 then saves the
        // waiting change without a new SetFloat.
        store.EndOfFrame(1.0);
        store.WaitForWriter();
        Assert.Equal(2, store.SaveCount);
        store.EndOfFrame(1.3);
        store.WaitForWriter();
        Assert.Equal(3, store.SaveCount);

        store.Save();
        store.WaitForWriter();
        Assert.Equal(3, store.SaveCount);
    }

    [Fact]
    public void AfterManyQueuedSavesTheFileHoldsTheLatestState()
    {
        using (var store = Open())
        {
            for (int i = 0; i <= 500; i++)
            {
                store.SetFloat("n", i);
                store.SetFloat("half", i / 2f);
                store.Save();
            }
            // The saves are requested without waiting, so the writer may lag behind; Flush has to
            // bring the file up to the last state before it is read. Both values must come from i
            // = 500, which gives 500 and 250.
            store.Flush();

            var onDisk = new Dictionary<string, float>();
            Assert.Equal(ReadOutcome.Loaded, PrefsFile.Read(StorePath, onDisk, out _));
            Assert.Equal(500f, onDisk["n"]);
            Assert.Equal(250f, onDisk["half"]);
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void FramesWithUnchangedValuesAllocateNothing()
    {
        using var store = Open();
        // The keys are built beforehand because joining strings inside the measured frames would
        // allocate.
        string[] keys = [.. Enumerable.Range(0, 30).Select(i => "setting." + i)];
        double time = 0;
        void Frame()
        {
            for (int i = 0; i < keys.Length; i++)
            {
                store.SetFloat(keys[i], i * 0.5f);
            }
            store.EndOfFrame(time += 1 / 60.0);
        }
        // The first frame stores the values and the flush saves them, so later frames change
        // nothing. The 200 frames after that get one-time costs out of the way before measuring.
        Frame();
        store.Flush();
        for (int i = 0; i < 200; i++)
        {
            Frame();
        }

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AFailedSaveIsLoggedOnceAndRetriedAtTheNextSave()
    {
        // A file where the store's folder belongs makes every save fail.
        string blocker = _folder.File("saves");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "prefs.dat");
        using var store = new PrefsStore(path, _log.Log);

        store.SetFloat("a", 1f);
        store.Flush();
        store.SetFloat("a", 2f);
        store.Save();
        store.WaitForWriter();

        Assert.Equal(0, store.SaveCount);
        string error = Assert.Single(_log.Errors);
        Assert.Contains(path, error);
        // Two full stops in a row would appear if the log line added its own after a quoted
        // message that already ends in one.
        Assert.DoesNotContain("..", error);

        File.Delete(blocker);
        // No value is set after the failures, so this save happens only if the failed change still
        // counts as unsaved.
        store.EndOfFrame(10);
        store.WaitForWriter();

        Assert.Equal(1, store.SaveCount);
        var onDisk = new Dictionary<string, float>();
        Assert.Equal(ReadOutcome.Loaded, PrefsFile.Read(path, onDisk, out _));
        Assert.Equal(2f, onDisk["a"]);
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void AStorePathThatIsAFolderIsOneClearLineTheBackupIsUsedAndSavesResumeWhenTheFolderGoes()
    {
        using (var first = Open())
        {
            first.SetFloat("a", 1f);
            first.Flush();
            first.SetFloat("a", 2f);
        }
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath);

        using var store = Open();
        Assert.Equal(1f, store.GetFloat("a"));
        store.SetFloat("a", 3f);
        store.Save();
        store.WaitForWriter();

        // Opening the store logs this line, and the failed save after it must not add another.
        string error = Assert.Single(_log.Errors);
        Assert.Equal($"Prefs file '{StorePath}' is a folder, not a file: loaded its backup '{StorePath}.bak'; nothing is saved until the folder is moved away.", error);
        Assert.Equal(0, store.SaveCount);

        // This delete is not recursive and throws if the folder holds anything, so the failed save
        // must have left nothing inside.
        Directory.Delete(StorePath);
        store.Save();
        store.WaitForWriter();

        Assert.Equal(1, store.SaveCount);
        var onDisk = new Dictionary<string, float>();
        Assert.Equal(ReadOutcome.Loaded, PrefsFile.Read(StorePath, onDisk, out _));
        Assert.Equal(3f, onDisk["a"]);
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void AMissingFolderIsCreatedOnSave()
    {
        // Two levels of folders are missing here, so creating just the last one would not be
        // enough.
        string path = Path.Combine(_folder.Path, "profile", "slot 1", "prefs.dat");
        using (var store = new PrefsStore(path, _log.Log))
        {
            store.SetFloat("a", 3f);
        }

        using var reopened = new PrefsStore(path, _log.Log);
        Assert.Equal(3f, reopened.GetFloat("a"));
        Assert.Empty(_log.Errors);
    }
}
