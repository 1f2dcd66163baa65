/*
 * Keeps timers as entries with an absolute due time on the world's clock: RunDue calls those that
 * are due through World.Guard, while Cancel only flags entries, which RunDue drops after its loop.
 */
namespace CityDrive.Platform;

/// <summary>Methods called by name after a first delay and then at a fixed period.</summary>
internal sealed class RepeatingTimers
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();

    public RepeatingTimers(World world) => _world = world;

    public void Add(ScriptComponent owner, string name, Action call, float first, float period)
    {
        _entries.Add(new Entry(owner, name, call, _world.Time.TimeAsDouble + first, period));
    }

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
        // Timers added by a call land past this count and wait for the next RunDue.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            // Catch up on missed periods after a long frame, but a period of zero fires once a frame.
            while (!e.Cancelled && e.NextDue <= now)
            {
                // Advanced from the due time, not from now, so the rhythm holds: due 1.0, period
                // 0.5, now 2.2 fires three times and leaves 2.5.
                e.NextDue = e.Period > 0 ? e.NextDue + e.Period : now + double.Epsilon;
                _world.Guard(e.Owner, e.Name, e.Call);
                if (e.Period <= 0) break;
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
