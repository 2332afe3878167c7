namespace Ironmaul.Platform;

/// <summary>Which clock an entry of the <see cref="Scheduler"/> waits on, and when in the frame it runs.</summary>
internal enum Lane
{
    /// <summary>Scaled game time; runs after the frame steps.</summary>
    Scaled,
    /// <summary>Real time, whatever the time scale; runs after the scaled lane.</summary>
    Real,
    /// <summary>Scaled game time; runs just before the frame's destruction, in the order entries were made.</summary>
    BeforeDestruction,
}

/// <summary>
/// Everything the engine does at a time: behaviours' delayed calls, the timed waits of sequences and
/// timed destroys. An entry is a delegate and its argument, due at a moment of one lane's clock. Entries
/// due in the same run go in order of due time, then of scheduling; entries made while a run is under way
/// wait for the next frame. Entries are reused, so a <see cref="Handle"/> goes stale once its entry ran
/// or was cancelled.
/// </summary>
internal sealed class Scheduler
{
    internal sealed class Entry
    {
        public Action<object> Run = null!;
        public object State = null!;
        public int Version;
        public bool Cancelled;
    }

    /// <summary>One scheduled entry, as long as it has neither run nor been cancelled.</summary>
    internal readonly struct Handle
    {
        readonly Entry? entry;
        readonly int version;
        internal Handle(Entry entry) { this.entry = entry; version = entry.Version; }
        internal Entry? Live => entry != null && entry.Version == version && !entry.Cancelled ? entry : null;
        public bool IsPending => Live != null;
    }

    // Same-moment entries compare equal in due time within this much (frame sums of floats).
    const double Tolerance = 1e-6;

    readonly Time time;
    readonly PriorityQueue<Entry, (double Due, long Order)>[] lanes = { new(), new(), new() };
    readonly Stack<Entry> spare = new();
    readonly List<(Entry Entry, long Order)> beforeDestruction = new();
    long order;

    public Scheduler(Time time) { this.time = time; }

    public double Now(Lane lane) => lane == Lane.Real ? time.UnscaledTime : time.GameTime;

    /// <summary>Runs <paramref name="run"/>(<paramref name="state"/>) once the lane's clock reaches
    /// <paramref name="due"/>. A due time that is not a number never comes.</summary>
    public Handle At(Lane lane, double due, Action<object> run, object state)
    {
        if (double.IsNaN(due)) return default;
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Run = run;
        e.State = state;
        lanes[(int)lane].Enqueue(e, (due, order++));
        return new Handle(e);
    }

    /// <summary>Entries made ready, and room in the lanes, for about as many waiting at once (a scene's load).</summary>
    public void Prepare(int count)
    {
        while (spare.Count < count) spare.Push(new Entry());
        foreach (var q in lanes) q.EnsureCapacity(count);
        // Timed destroys coming due in one frame: a volley's bullets, a blast's debris.
        beforeDestruction.EnsureCapacity(Math.Min(count, 256));
    }

    /// <summary>Drops an entry so it never runs; a stale handle is ignored.</summary>
    public void Cancel(Handle handle)
    {
        var e = handle.Live;
        if (e != null) e.Cancelled = true;
    }

    /// <summary>After the frame steps: the entries of the scaled, then the real lane due by now.</summary>
    public void RunDue()
    {
        long limit = order;
        RunLane(Lane.Scaled, limit);
        RunLane(Lane.Real, limit);
    }

    void RunLane(Lane lane, long limit)
    {
        var q = lanes[(int)lane];
        double now = Now(lane);
        while (q.TryPeek(out _, out var key) && key.Due <= now + Tolerance && key.Order < limit)
            Fire(q.Dequeue());
    }

    /// <summary>Just before destruction: every entry of its lane due by now, in the order they were made.</summary>
    public void RunBeforeDestruction()
    {
        var q = lanes[(int)Lane.BeforeDestruction];
        double now = time.GameTime;
        while (q.TryPeek(out var e, out var key) && key.Due <= now + Tolerance)
        {
            q.Dequeue();
            beforeDestruction.Add((e, key.Order));
        }
        if (beforeDestruction.Count == 0) return;
        beforeDestruction.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var (e, _) in beforeDestruction) Fire(e);
        beforeDestruction.Clear();
    }

    void Fire(Entry e)
    {
        bool cancelled = e.Cancelled;
        var (run, state) = (e.Run, e.State);
        Recycle(e);
        if (!cancelled) run(state);
    }

    void Recycle(Entry e)
    {
        e.Version++;
        e.Run = null!;
        e.State = null!;
        e.Cancelled = false;
        spare.Push(e);
    }

    /// <summary>Drops every entry (a new scene starts with none).</summary>
    public void Clear()
    {
        foreach (var q in lanes)
        {
            while (q.TryDequeue(out var e, out _)) Recycle(e);
        }
    }
}
