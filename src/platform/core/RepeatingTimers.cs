namespace CityDrive.Platform;

/// <summary>Methods called by name after a first delay and then at a fixed period.</summary>
internal sealed class RepeatingTimers
{
    /// <summary>
    /// How many missed periods one timer makes up in a frame, as many as the fixed steps a frame may
    /// take; past that the missed calls are dropped, so a tiny period cannot hold the frame forever.
    /// </summary>
    internal const int MaxCallsPerFrame = 8;

    private readonly World _world;
    private readonly List<Entry> _entries = new();

    public RepeatingTimers(World world) => _world = world;

    public void Add(ScriptComponent owner, string name, Action call, float first, float period) => _entries.Add(new Entry(owner, name, call, _world.Time.TimeAsDouble + first, period));

    public void Cancel(ScriptComponent owner, string? name)
    {
        foreach (Entry e in _entries)
        {
            // A null name cancels all of the owner's timers. Flagging keeps indexes valid when a
            // timer's own call cancels, and ends its catch-up loop.
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
        }
    }

    public void RunDue()
    {
        if (_entries.Count == 0) return;
        double now = _world.Time.TimeAsDouble;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            int calls = 0;
            while (!e.Cancelled && e.NextDue <= now)
            {
                double next = e.NextDue + e.Period;
                bool movesOn = next > e.NextDue;
                e.NextDue = next;
                _world.Guard(e.Owner, e.Name, e.Call);
                // A period too small to move the clock on (zero included) fires once a frame; the
                // missed calls of a long frame are made up to the bound, and the rest are dropped.
                if (!movesOn || ++calls >= MaxCallsPerFrame)
                {
                    if (e.NextDue <= now) e.NextDue = Math.Max(now + e.Period, Math.BitIncrement(now));
                    break;
                }
            }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }

    private sealed class Entry(ScriptComponent owner, string name, Action call, double nextDue, float period)
    {
        public ScriptComponent Owner { get; } = owner;
        public string Name { get; } = name;
        public Action Call { get; } = call;
        public double NextDue { get; set; } = nextDue;
        public float Period { get; } = period;
        public bool Cancelled { get; set; }
    }
}
