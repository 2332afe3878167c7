using System.Numerics;

namespace Ironmaul.Platform.Tests;

/// <summary>An effect as the game makes them: a burst on its first frame, a timed end, a call left waiting.</summary>
sealed class PooledBurst : Behaviour
{
    public static readonly List<string> Calls = new();
    public int Late;

    protected internal override void OnCreate() => Calls.Add("create");
    protected internal override void OnActivate() => Calls.Add("activate");
    protected internal override void OnFirstFrame()
    {
        Calls.Add("first");
        GetComponent<ParticleEmitter>()!.Emit(10);
        Invoke(nameof(Linger), 1f);
        Destroy(Owner, 2f);
    }
    protected internal override void OnDeactivate() => Calls.Add("deactivate");
    protected internal override void OnDestroyed() => Calls.Add("destroyed");
    public void Linger() => Late++;
}

public class SpawnPoolTests
{
    static (Engine engine, SceneObject template) Make(int prepared)
    {
        PooledBurst.Calls.Clear();
        SceneObject template = null!;
        var engine = Fixture.Engine(s =>
        {
            template = s.CreateObject("spark");
            template.SetActive(false);
            template.IsTemplate = true;
            template.Transform.LocalScale = new Vector3(0.5f);
            template.AddComponent<ParticleEmitter>().MaxParticles = 16;
            template.AddComponent<SphereCollider>().Radius = 0.2f;
            var rb = template.AddComponent<RigidBody>();
            rb.UseGravity = false;
            template.AddComponent<PooledBurst>();
            template.CreateChild("glow").SetActive(false);
            s.Engine.KeepPooled(template, prepared);
        });
        return (engine, template);
    }

    [Fact]
    public void A_reused_clone_starts_like_a_new_one_and_keeps_nothing_of_its_last_use()
    {
        var (engine, template) = Make(prepared: 1);
        Assert.Equal(1, engine.PooledClonesMade);
        int objects = engine.ActiveScene.CountObjects();

        var first = engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var firstUse = SpawnRef.Of(first);
        engine.Frames(2);
        var emitter = first.GetComponent<ParticleEmitter>()!;
        var body = first.GetComponent<RigidBody>()!;
        var burst = first.GetComponent<PooledBurst>()!;
        Assert.Equal(10, emitter.ParticleCount);
        // What a use may leave behind: a moving body, a part switched on, a moved part, a disabled behaviour.
        body.Velocity = new Vector3(0, 0, 30);
        var glow = first.Transform.GetChild(0);
        glow.Owner.SetActive(true);
        glow.LocalPosition = new Vector3(5, 0, 0);
        burst.Enabled = false;

        engine.Destroy(first);   // early, with its linger call (due at 1 s) and timed end (2 s) to come
        engine.Frames(1);
        Assert.False(first.Exists());
        Assert.Equal(objects, engine.ActiveScene.CountObjects());
        engine.Frames(29);

        var second = engine.Instantiate(template, new Vector3(-4, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(second.Exists());
        // Whoever held on to the first use sees it over, not the clone's next use as its own.
        Assert.False(firstUse.Exists);
        Assert.True(SpawnRef.Of(second).Exists);
        Assert.Equal(new Vector3(-4, 0, 0), second.Transform.Position);
        Assert.Equal(new Vector3(0.5f), second.Transform.LocalScale);
        Assert.False(glow.Owner.ActiveSelf);
        Assert.Equal(Vector3.Zero, glow.LocalPosition);
        Assert.True(burst.Enabled);
        Assert.Equal(0, emitter.ParticleCount);
        engine.Frames(2);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(10, emitter.ParticleCount);
        // Disabling it during the first use made its deactivation call; the rest made none more.
        Assert.Equal(new[] { "create", "activate", "first", "deactivate", "activate", "first" }, PooledBurst.Calls);

        // The first use's linger call and timed end were dropped with it: only this use's come, at its times.
        engine.Frames(35);
        Assert.Equal(0, burst.Late);
        engine.Frames(30);
        Assert.Equal(1, burst.Late);
        engine.Frames(30);
        Assert.True(second.Exists());
        engine.Frames(30);
        Assert.False(second.Exists());
        Assert.Equal(1, engine.PooledClonesMade);
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void Spawns_past_the_prepared_clones_grow_the_pool_and_the_scene_takes_them_all_away()
    {
        var (engine, template) = Make(prepared: 0);
        var a = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = engine.Instantiate(template, Vector3.One, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2, engine.PooledClonesMade);
        engine.Frames(1);
        engine.Destroy(a);
        engine.Frames(1);
        Assert.Same(a, engine.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, engine.PooledClonesMade);
        engine.Destroy(b);
        engine.Frames(1);

        PooledBurst.Calls.Clear();
        engine.LoadNow(new SceneEntry("next", 1, _ => { }));
        // The clone in use and the one at rest both really go: their destruction calls come.
        Assert.Equal(2, PooledBurst.Calls.Count(c => c == "destroyed"));
        Assert.Equal(0, engine.PooledClonesMade);
    }
}
