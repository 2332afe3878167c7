namespace Ironmaul.Platform;

/// <summary>
/// Clones kept for reuse, one pool per template that asks for it (<see cref="Engine.KeepPooled"/>): the
/// short-lived things the game spawns by the dozen — hit sparks, dust, smoke, bullets, muzzle flashes.
///
/// Destroying such a clone puts it to rest instead: it is switched off (its deactivation calls), its
/// delayed calls, sequences and timed destroys are dropped, it leaves the scene, and every holder of a
/// reference sees it gone (<c>Exists()</c> is false). The template's next spawn takes the clone that
/// rested last (so a few warm clones serve a steady rate of spawns), restores what the template says of its objects (active flags, tags, layers, local
/// poses of the parts, enabled flags), resets the engine's own components on it (particles cleared, a
/// body at rest, sounds stopped), and switches it on: its activation and first-frame calls come again as
/// for a new clone, its creation call came once, at its first use. So a pooled template's behaviours
/// start each use in their activation or first-frame call, not in fields set by the last use.
///
/// The order of reuse follows the order of rests, which follows the game: a replay reuses the same
/// clones for the same spawns. Pools belong to the scene and go with it.
/// </summary>
internal sealed class SpawnPools
{
    sealed class Pool
    {
        public readonly Stack<SceneObject> Resting = new();
        public int Made, Prepared;
    }

    readonly Engine engine;
    readonly Dictionary<SceneObject, Pool> pools = new(ReferenceEqualityComparer.Instance);
    // Each template in the order it asked, for the closing (no walk over a dictionary's order).
    readonly List<SceneObject> templates = new();
    bool closing;

    public SpawnPools(Engine engine) { this.engine = engine; }

    /// <summary>Clones made for pools since the scene loaded (prepared or spawned when none rested).</summary>
    public int Made { get; private set; }

    public void Keep(SceneObject template, int prepared)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new Pool();
            pools[template] = pool;
            templates.Add(template);
            template.pooled = true;
        }
        pool.Prepared = Math.Max(pool.Prepared, prepared);
        // A scene's builder may go on adding to the template: its clones are made once the build is done.
        if (!engine.ActiveScene.Building) Fill(template, pool);
    }

    /// <summary>The scene is built: every pool gets its prepared clones.</summary>
    public void FillAll()
    {
        foreach (var template in templates) Fill(template, pools[template]);
    }

    void Fill(SceneObject template, Pool pool)
    {
        if (template.destroyed) return;
        while (pool.Made < pool.Prepared) pool.Resting.Push(Prepare(template, pool));
    }

    /// <summary>A clone made at rest: never switched on, so its first use brings its creation calls.</summary>
    SceneObject Prepare(SceneObject template, Pool pool)
    {
        var scene = engine.ActiveScene;
        engine.Lifecycle.Suppress();
        SceneObject clone;
        try { clone = Cloner.Clone(scene, template, null); }
        finally { engine.Lifecycle.Unsuppress(); }
        clone.IsTemplate = false;
        clone.pooledFrom = template;
        // Room for the timed destroy most uses end with (a spark's or a dust cloud's).
        clone.timedDestroys = new(1);
        Restore(clone, template, root: true);
        clone.SetActiveSilently(false);
        scene.roots.Remove(clone);
        MarkGone(clone, true);
        pool.Made++;
        Made++;
        return clone;
    }

    /// <summary>Every clone now at rest, template by template (a scene counting what may go live in it).</summary>
    public IEnumerable<SceneObject> Resting()
    {
        foreach (var template in templates)
            foreach (var clone in pools[template].Resting) yield return clone;
    }

    /// <summary>A resting clone of the template, switched on at the pose; null when none rests.</summary>
    public SceneObject? TakeFor(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (!template.pooled || closing || !pools.TryGetValue(template, out var pool)) return null;
        var scene = engine.ActiveScene;
        if (scene.Building || pool.Resting.Count == 0) return null;
        var clone = pool.Resting.Pop();
        clone.Uses++;
        MarkGone(clone, false);
        Restore(clone, template, root: true);
        scene.roots.Add(clone);
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        clone.SetActiveSilently(true);
        engine.Lifecycle.Awaken(clone);
        return clone;
    }

    /// <summary>A spawn of a pooled template that found none resting: the new clone will rest in turn.</summary>
    public void Adopt(SceneObject clone, SceneObject template)
    {
        if (closing || !pools.TryGetValue(template, out var pool)) return;
        clone.pooledFrom = template;
        pool.Made++;
        Made++;
    }

    /// <summary>Puts a pooled clone to rest in place of destroying it; false when it must really go (the
    /// scene is closing, its template is gone, it hangs under another object or was changed in shape).</summary>
    public bool TryRest(SceneObject clone)
    {
        var template = clone.pooledFrom;
        if (template == null || closing || template.destroyed || !pools.TryGetValue(template, out var pool)) return false;
        if (clone.Transform.Parent != null || !SameShape(clone, template)) return false;
        clone.SetActive(false);
        if (clone.destroyed) return true;   // a deactivation call destroyed it for good
        Quiet(clone);
        engine.CancelTimedDestroys(clone);
        clone.Scene.roots.Remove(clone);
        MarkGone(clone, true);
        pool.Resting.Push(clone);
        return true;
    }

    /// <summary>Drops what a use left waiting: delayed calls, sequences, the first-frame mark.</summary>
    void Quiet(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                engine.DelayedCalls.Cancel(b, null);
                engine.Sequences.StopAll(b);
            }
            c.started = false;
        }
        o.destroyPending = false;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Quiet(t.GetChild(i).Owner);
    }

    static void MarkGone(SceneObject o, bool gone)
    {
        o.destroyed = gone;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkGone(t.GetChild(i).Owner, gone);
    }

    static bool SameShape(SceneObject clone, SceneObject template)
    {
        var a = clone.Transform;
        var b = template.Transform;
        if (a.ChildCount != b.ChildCount || clone.components.Count != LiveCount(template.components)) return false;
        for (int i = 0; i < a.ChildCount; i++)
            if (!SameShape(a.GetChild(i).Owner, b.GetChild(i).Owner)) return false;
        return true;
    }

    static int LiveCount(List<Component> comps)
    {
        int n = 0;
        for (int i = 0; i < comps.Count; i++) if (!comps[i].destroyed) n++;
        return n;
    }

    /// <summary>What the template says of the clone's objects and the engine's components on them.</summary>
    static void Restore(SceneObject clone, SceneObject template, bool root)
    {
        clone.Tag = template.Tag;
        clone.Layer = template.Layer;
        if (root) clone.Transform.LocalScale = template.Transform.LocalScale;
        else
        {
            clone.SetActiveSilently(template.ActiveSelf);
            clone.Transform.CopyLocal(template.Transform);
        }
        var mine = clone.components;
        var theirs = template.components;
        for (int i = 0, j = 0; i < mine.Count && j < theirs.Count; i++, j++)
        {
            while (j < theirs.Count && theirs[j].destroyed) j++;
            if (j == theirs.Count) break;
            if (mine[i] is Behaviour b && theirs[j] is Behaviour tb) b.SetEnabledSilently(tb.Enabled);
            mine[i].OnReused(theirs[j]);
        }
        var ct = clone.Transform;
        var tt = template.Transform;
        for (int i = 0; i < ct.ChildCount; i++) Restore(ct.GetChild(i).Owner, tt.GetChild(i).Owner, root: false);
    }

    /// <summary>The scene closes: resting clones are destroyed for real and the pools forgotten.</summary>
    public void Close()
    {
        closing = true;
        try
        {
            foreach (var template in templates)
            {
                var pool = pools[template];
                while (pool.Resting.Count > 0)
                {
                    var clone = pool.Resting.Pop();
                    MarkGone(clone, false);
                    engine.DestroyNow(clone);
                }
                template.pooled = false;
            }
        }
        finally
        {
            pools.Clear();
            templates.Clear();
            Made = 0;
            closing = false;
        }
    }

    /// <summary>While the scene unloads every clone goes for real.</summary>
    public bool Closing { get => closing; set => closing = value; }
}
