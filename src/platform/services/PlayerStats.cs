using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform;

/// <summary>
/// What the player has done, over every run: deliveries by job, money earned from jobs, fines
/// paid, metres driven, checkpoints taken and the best time of each job. Kept in a JSON file of its
/// own in the data folder beside the store, never in the store's keys, and written as the store
/// writes itself (a whole new file, then one rename). A missing file is a fresh start; a damaged one
/// is a fresh start and one error line, and is replaced by the next save.
/// </summary>
public sealed class PlayerStats
{
    public const string FileName = "stats.json";

    private Values _values = new();
    private string? _path;
    private Log? _log;
    // The version the file holds; another one is saved by SaveIfChanged.
    private int _savedVersion = -1;

    /// <summary>Changes with every change, so a page can follow.</summary>
    public int Version { get; private set; }

    public int Deliveries(string job) => _values.Deliveries.GetValueOrDefault(job);

    public int AllDeliveries => _values.Deliveries.Values.Sum();

    public float MoneyFromJobs => _values.MoneyFromJobs;

    public int Fines => _values.Fines;

    public float FinesPaid => _values.FinesPaid;

    /// <summary>Metres the player's vehicle has driven.</summary>
    public float Distance => _values.Distance;

    public int Checkpoints => _values.Checkpoints;

    /// <summary>The job's best time from start to delivery, seconds; none before its first delivery.</summary>
    public float? BestTime(string job) => _values.BestTimes.TryGetValue(job, out float t) ? t : null;

    /// <summary>Counts a delivery of <paramref name="job"/> that paid <paramref name="pay"/> and took <paramref name="seconds"/>; true when that beat the job's best time.</summary>
    public bool Delivered(string job, float pay, float seconds)
    {
        _values.Deliveries[job] = Deliveries(job) + 1;
        _values.MoneyFromJobs += pay;
        bool record = float.IsFinite(seconds) && seconds >= 0f && (BestTime(job) is not float best || seconds < best);
        if (record) _values.BestTimes[job] = seconds;
        Changed();
        return record;
    }

    public void Fined(float amount)
    {
        _values.Fines++;
        _values.FinesPaid += amount;
        Changed();
    }

    public void CheckpointTaken()
    {
        _values.Checkpoints++;
        Changed();
    }

    /// <summary>Adds metres driven; saved with the next change or save, not on its own.</summary>
    public void Drove(float metres)
    {
        if (!float.IsFinite(metres) || metres <= 0f) return;
        _values.Distance += metres;
        Version++;
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>, which later saves write back. A missing file is a
    /// fresh start; a damaged one is a fresh start and one error line.
    /// </summary>
    public void Load(string path, Log log)
    {
        _path = path;
        _log = log;
        GuardedFile.RemoveLeftovers(path);
        Values loaded = new();
        bool read = false;
        try
        {
            if (Path.Exists(path))
            {
                // A pipe or a device in the file's place is refused rather than read for ever.
                string text = TextFile.TryRead(path, out string reason) ?? throw new IOException(reason);
                loaded = JsonSerializer.Deserialize(text, StatsJson.Default.Values) ?? throw new JsonException("the file holds no statistics");
                loaded = loaded.Valid();
                read = true;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"The statistics file \"{path}\" could not be read ({ex.Message}); starting them again.");
            loaded = new Values();
        }
        _values = loaded;
        Version++;
        // A missing or damaged file is written by the next save, whatever changes.
        if (read) _savedVersion = Version;
    }

    /// <summary>Writes the statistics to the file they were loaded from; nothing when none was loaded.</summary>
    public void Save()
    {
        if (_path == null) return;
        try
        {
            PrefsFile.WriteAtomically(_path, JsonSerializer.SerializeToUtf8Bytes(_values, StatsJson.Default.Values));
            _savedVersion = Version;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"The statistics could not be saved to \"{_path}\" ({ex.Message}).");
        }
    }

    /// <summary>Saves unless the file already holds these statistics (the game's end: nothing to write, no wait for the disk).</summary>
    public void SaveIfChanged()
    {
        if (Version != _savedVersion) Save();
    }

    private void Changed()
    {
        Version++;
        Save();
    }

    /// <summary>The statistics as the file holds them; settable, so a key the file lacks keeps its default.</summary>
    internal sealed class Values
    {
        public Dictionary<string, int> Deliveries { get; set; } = new();
        public float MoneyFromJobs { get; set; }
        public int Fines { get; set; }
        public float FinesPaid { get; set; }
        public float Distance { get; set; }
        public int Checkpoints { get; set; }
        public Dictionary<string, float> BestTimes { get; set; } = new();

        /// <summary>These values, refused when any is negative or not a number: a file edited that way is not the game's.</summary>
        public Values Valid()
        {
            bool sound = Deliveries != null && BestTimes != null
                && Deliveries.Values.All(n => n >= 0) && BestTimes.Values.All(t => float.IsFinite(t) && t >= 0f)
                && Fines >= 0 && Checkpoints >= 0
                && new[] { MoneyFromJobs, FinesPaid, Distance }.All(v => float.IsFinite(v) && v >= 0f);
            return sound ? this : throw new JsonException("a value is negative or not a number");
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PlayerStats.Values))]
internal sealed partial class StatsJson : JsonSerializerContext
{
}
