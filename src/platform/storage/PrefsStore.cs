using System.Buffers;
using System.Globalization;

namespace CityDrive.Platform;

/// <summary>
/// Persistent player prefs: float values by string key, kept in memory and saved to disk in the
/// background. Reads and writes come from the main thread only and touch nothing but memory; at
/// most once a second (<see cref="EndOfFrame"/>), or when asked (<see cref="Save"/>, <see cref="Flush"/>),
/// the main thread takes a snapshot and the writer thread saves it. The file on disk is always
/// either the latest or the previous complete save (see <see cref="PrefsFile"/>). Problems with the
/// file are logged as error lines, never thrown into the game.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private const double SaveInterval = 1.0;

    private readonly Log _log;
    private readonly bool _readOnly;

    // Main thread only.
    private readonly Dictionary<string, int> _slotOf = new(StringComparer.Ordinal);
    private string[] _keyOf = new string[16];
    private float[] _valueOf = new float[16];
    private string[] _sortedKeys = [];
    private int[] _sortedSlots = [];
    private bool _keysAdded;
    private bool _dirty;
    private long _nextSequence;
    private double _lastFrameTime = double.NegativeInfinity;
    private double _lastRequestTime = double.NegativeInfinity;
    private bool _disposed;

    // Shared with the writer thread, guarded by _queueGate.
    private readonly object _queueGate = new();
    private readonly Stack<PrefsSnapshot> _pool = new();
    private PrefsSnapshot? _pending;
    private bool _writerBusy;
    private bool _stopping;

    // Guarded by _fileGate: held by whoever writes the file, the writer thread or the main thread in Flush.
    private readonly object _fileGate = new();
    private readonly ArrayBufferWriter<byte> _fileContent = new(4096);
    private long _writtenSequence;
    private string? _lastFailure;

    // Set by a failed write, so that the next save request writes again even if nothing changed.
    private volatile bool _writeFailed;
    private int _saveCount;

    private readonly Thread _writer;

    /// <summary>Opens the store at <paramref name="filePath"/> and loads it. Never throws for file problems:
    /// a missing file gives an empty store, a damaged one is set aside and logged, and what a save
    /// that never finished left behind is removed. <paramref name="readOnly"/> (printing the store)
    /// changes nothing in the folder: a damaged file stays where it is and nothing is ever saved.</summary>
    public PrefsStore(string filePath, Log log, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _readOnly = readOnly;
        if (!readOnly) GuardedFile.RemoveLeftovers(FilePath);
        Load();
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Prefs writer" };
        _writer.Start();
    }

    public string FilePath { get; }

    /// <summary>Whether there was no store at all when this one loaded, neither the file nor its backup: the game's first run.</summary>
    public bool IsNew { get; private set; }

    /// <summary>Successful writes of the file so far.</summary>
    internal int SaveCount => Volatile.Read(ref _saveCount);

    private bool NeedsSave => _dirty || _writeFailed;

    public bool HasKey(string key) => _slotOf.ContainsKey(key);

    public float GetFloat(string key, float defaultValue = 0f) =>
        _slotOf.TryGetValue(key, out int slot) ? _valueOf[slot] : defaultValue;

    public void SetFloat(string key, float value)
    {
        if (_slotOf.TryGetValue(key, out int slot))
        {
            ref float stored = ref _valueOf[slot];
            if (BitConverter.SingleToInt32Bits(stored) != BitConverter.SingleToInt32Bits(value))
            {
                stored = value;
                _dirty = true;
            }
            return;
        }
        Add(key, value);
        _dirty = true;
    }

    /// <summary>All entries, ordered by key (ordinal).</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Entries()
    {
        SortKeysIfAdded();
        var entries = new KeyValuePair<string, float>[_sortedKeys.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i] = new(_sortedKeys[i], _valueOf[_sortedSlots[i]]);
        }
        return entries;
    }

    /// <summary>Saves soon on the writer thread (scene switches), if anything changed.</summary>
    public void Save()
    {
        if (NeedsSave)
        {
            RequestSave(_lastFrameTime);
        }
    }

    /// <summary>Called once a frame with the real time: saves in the background if something
    /// changed and the last save request is at least a second ago.</summary>
    public void EndOfFrame(double realTimeSeconds)
    {
        _lastFrameTime = realTimeSeconds;
        // A clock that went backwards (the caller restarted it) counts as a second having passed.
        if (NeedsSave && (realTimeSeconds - _lastRequestTime >= SaveInterval || realTimeSeconds < _lastRequestTime))
        {
            RequestSave(realTimeSeconds);
        }
    }

    /// <summary>Writes the latest state now if it is not saved yet, and returns once the writer is idle (quit, tests).</summary>
    public void Flush()
    {
        PrefsSnapshot? queued;
        lock (_queueGate)
        {
            queued = _pending;
            _pending = null;
        }
        if (queued is not null)
        {
            Recycle(queued);
        }
        if (queued is not null || NeedsSave)
        {
            SaveNow();
        }
        WaitForWriter();
    }

    /// <summary>Flushes, then stops the writer thread.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Flush();
        lock (_queueGate)
        {
            _stopping = true;
            Monitor.PulseAll(_queueGate);
        }
        _writer.Join();
    }

    /// <summary>Takes a snapshot and writes it on the calling thread (the main thread).</summary>
    internal void SaveNow()
    {
        PrefsSnapshot snapshot = TakeSnapshot();
        Write(snapshot);
        Recycle(snapshot);
    }

    /// <summary>Returns once the writer has nothing queued and is not writing.</summary>
    internal void WaitForWriter()
    {
        lock (_queueGate)
        {
            while (_pending is not null || _writerBusy)
            {
                Monitor.Wait(_queueGate);
            }
        }
    }

    private void Add(string key, float value)
    {
        int slot = _slotOf.Count;
        if (slot == _keyOf.Length)
        {
            Array.Resize(ref _keyOf, slot * 2);
            Array.Resize(ref _valueOf, slot * 2);
        }
        _keyOf[slot] = key;
        _valueOf[slot] = value;
        _slotOf.Add(key, slot);
        _keysAdded = true;
    }

    // Snapshots share the sorted key array, so a new key set always gets new arrays.
    private void SortKeysIfAdded()
    {
        if (!_keysAdded)
        {
            return;
        }
        int count = _slotOf.Count;
        var keys = new string[count];
        var slots = new int[count];
        Array.Copy(_keyOf, keys, count);
        for (int i = 0; i < count; i++)
        {
            slots[i] = i;
        }
        Array.Sort(keys, slots, StringComparer.Ordinal);
        _sortedKeys = keys;
        _sortedSlots = slots;
        _keysAdded = false;
    }

    private void RequestSave(double requestTime)
    {
        _lastRequestTime = requestTime;
        if (_disposed)
        {
            SaveNow();
            return;
        }
        PrefsSnapshot snapshot = TakeSnapshot();
        PrefsSnapshot? stale;
        lock (_queueGate)
        {
            stale = _pending;
            _pending = snapshot;
            Monitor.PulseAll(_queueGate);
        }
        if (stale is not null)
        {
            Recycle(stale);
        }
    }

    private PrefsSnapshot TakeSnapshot()
    {
        SortKeysIfAdded();
        PrefsSnapshot? snapshot;
        lock (_queueGate)
        {
            _pool.TryPop(out snapshot);
        }
        snapshot ??= new PrefsSnapshot();
        _writeFailed = false;
        _dirty = false;
        snapshot.Fill(++_nextSequence, _sortedKeys, _sortedSlots, _valueOf);
        return snapshot;
    }

    private void Recycle(PrefsSnapshot snapshot)
    {
        lock (_queueGate)
        {
            _pool.Push(snapshot);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            PrefsSnapshot snapshot;
            lock (_queueGate)
            {
                while (_pending is null && !_stopping)
                {
                    Monitor.Wait(_queueGate);
                }
                if (_pending is null)
                {
                    return;
                }
                snapshot = _pending;
                _pending = null;
                _writerBusy = true;
            }
            Write(snapshot);
            lock (_queueGate)
            {
                _pool.Push(snapshot);
                _writerBusy = false;
                Monitor.PulseAll(_queueGate);
            }
        }
    }

    private void Write(PrefsSnapshot snapshot)
    {
        if (_readOnly) return;
        lock (_fileGate)
        {
            // The writer can take a snapshot just before Flush writes a newer one on the main thread;
            // it must not then put the older state back.
            if (snapshot.Sequence <= _writtenSequence)
            {
                return;
            }
            // Reported once at load; trying each second would only add the system's own words for it.
            if (Directory.Exists(FilePath))
            {
                _writeFailed = true;
                return;
            }
            try
            {
                PrefsFile.Serialize(snapshot, _fileContent);
                PrefsFile.WriteAtomically(FilePath, _fileContent.WrittenSpan);
                _writtenSequence = snapshot.Sequence;
                _writeFailed = false;
                Interlocked.Increment(ref _saveCount);
                if (_lastFailure is not null)
                {
                    _log.Info($"Prefs saved to '{FilePath}' again.");
                    _lastFailure = null;
                }
            }
            catch (Exception e)
            {
                _writeFailed = true;
                // The same failure every second would flood the log; it is reported once until a save works.
                if (e.Message != _lastFailure)
                {
                    _lastFailure = e.Message;
                    _log.Error($"Could not save prefs to '{FilePath}': {e.GetType().Name}: {Sentences.Clause(e.Message)}. Will retry at the next save.");
                }
            }
        }
    }

    private void Load()
    {
        var loaded = new Dictionary<string, float>(StringComparer.Ordinal);
        string backupPath = PrefsFile.BackupPath(FilePath);
        if (Directory.Exists(FilePath)) LoadBesideAFolder(loaded, backupPath);
        else LoadFileOrBackup(loaded, backupPath);
        foreach (var (key, value) in loaded)
        {
            Add(key, value);
        }
    }

    /// <summary>
    /// A folder where the store belongs is nothing to set aside or read: one line says so, the backup
    /// is used when it can be, and saves wait (silently, see <see cref="Write"/>) until the folder goes.
    /// </summary>
    private void LoadBesideAFolder(Dictionary<string, float> loaded, string backupPath)
    {
        // Marks the failure as reported, so the first save that works again says so.
        _lastFailure = "the store path is a folder";
        string start = PrefsFile.Read(backupPath, loaded, out _) == ReadOutcome.Loaded ? $"loaded its backup '{backupPath}'" : "starting with empty prefs";
        _log.Error($"Prefs file '{FilePath}' is a folder, not a file: {start}; nothing is saved until the folder is moved away.");
    }

    private void LoadFileOrBackup(Dictionary<string, float> loaded, string backupPath)
    {
        ReadOutcome main = PrefsFile.Read(FilePath, loaded, out string mainProblem);
        if (main == ReadOutcome.Unusable)
        {
            string report = $"Prefs file '{FilePath}' could not be used: {mainProblem}; {SetAside(FilePath)}.";
            ReadOutcome backup = PrefsFile.Read(backupPath, loaded, out string backupProblem);
            _log.Error(backup switch
            {
                ReadOutcome.Loaded => $"{report} Loaded the backup '{backupPath}' instead (the state of the save before).",
                ReadOutcome.Missing => $"{report} There is no backup; starting with empty prefs.",
                _ => $"{report} The backup '{backupPath}' could not be used either: {backupProblem}; {SetAside(backupPath)}. Starting with empty prefs.",
            });
        }
        else if (main == ReadOutcome.Missing)
        {
            ReadOutcome backup = PrefsFile.Read(backupPath, loaded, out string backupProblem);
            IsNew = backup == ReadOutcome.Missing;
            switch (backup)
            {
                case ReadOutcome.Loaded:
                    _log.Info($"Prefs file '{FilePath}' is missing; loaded its backup '{backupPath}'.");
                    break;
                case ReadOutcome.Unusable:
                    _log.Error($"Prefs file '{FilePath}' is missing and its backup '{backupPath}' could not be used: {backupProblem}; {SetAside(backupPath)}. Starting with empty prefs.");
                    break;
            }
        }
    }

    /// <summary>Renames an unusable file out of the way (never deletes it) and says where it went.</summary>
    private string SetAside(string path)
    {
        if (_readOnly) return "it was left as it is";
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }
        try
        {
            File.Move(path, target);
            return $"it was moved to '{target}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({e.Message})";
        }
    }
}
