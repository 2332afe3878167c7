using System.Collections;

namespace Ironmaul.Platform;

/// <summary>
/// The live members of something (the components of a frame phase, the animators, the renderers and
/// effects to draw), in the order they joined. Adding and removing are cheap and allowed at any time,
/// also while the list is being walked: a walk visits the members present when it began that are still
/// there, in order; members added meanwhile wait for the next walk. Removal leaves a gap that is closed
/// once no walk is under way, so the order never depends on who left.
/// </summary>
public sealed class LiveList<T> : IReadOnlyList<T> where T : class
{
    readonly List<T?> items = new();
    readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    int walking, gaps;

    /// <summary>Members now.</summary>
    public int Count => slots.Count;

    public bool Contains(T item) => slots.ContainsKey(item);

    /// <summary>Adds at the end; false if it is already a member.</summary>
    public bool Add(T item)
    {
        if (!slots.TryAdd(item, items.Count)) return false;
        items.Add(item);
        return true;
    }

    /// <summary>Removes a member; false if it was none.</summary>
    public bool Remove(T item)
    {
        if (!slots.Remove(item, out int i)) return false;
        items[i] = null;
        gaps++;
        // Outside a walk, close the gaps once they are half the list, so removing many stays cheap.
        if (walking == 0 && gaps * 2 > items.Count) Close();
        return true;
    }

    /// <summary>The member at a position, counting members only; not while a walk is under way.</summary>
    public T this[int index]
    {
        get
        {
            CloseForIndexing();
            return items[index] ?? throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>The member that joined last, or null.</summary>
    public T? Last
    {
        get
        {
            for (int i = items.Count - 1; i >= 0; i--)
                if (items[i] is { } item) return item;
            return null;
        }
    }

    /// <summary>Room for <paramref name="count"/> members without growing (a scene sizes its lists as it loads).</summary>
    public void EnsureCapacity(int count)
    {
        items.EnsureCapacity(count);
        slots.EnsureCapacity(count);
    }

    public void Clear()
    {
        items.Clear();
        slots.Clear();
        gaps = 0;
    }

    void CloseForIndexing()
    {
        if (gaps == 0) return;
        if (walking > 0) throw new InvalidOperationException("a live list cannot be indexed while it is walked and has gaps");
        Close();
    }

    void Close()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            if (w != r) { items[w] = item; slots[item] = w; }
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        gaps = 0;
    }

    /// <summary>A walk by slot, for the hottest loop (the frame phases): visit slots 0 to the count
    /// returned, skip the nulls <see cref="At"/> gives for members that left, then <see cref="EndWalk"/>.
    /// foreach is the same walk.</summary>
    internal int BeginWalk()
    {
        if (walking == 0 && gaps > 0) Close();
        walking++;
        return items.Count;
    }

    internal T? At(int slot) => slot < items.Count ? items[slot] : null;

    internal void EndWalk() => walking--;

    /// <summary>A walk over the members present now (foreach allocates nothing).</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly LiveList<T> list;
        readonly int end;
        int at;
        bool done;

        internal Enumerator(LiveList<T> list)
        {
            this.list = list;
            end = list.BeginWalk();
            at = -1;
            done = false;
            Current = null!;
        }

        public T Current { get; private set; }
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++at < end)
            {
                if (list.At(at) is { } item) { Current = item; return true; }
            }
            Current = null!;
            return false;
        }

        public void Dispose()
        {
            if (done) return;
            done = true;
            list.EndWalk();
        }

        public void Reset() => throw new NotSupportedException();
    }
}
