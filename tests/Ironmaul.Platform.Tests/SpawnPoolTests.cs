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

/// <summary>A shot as the game fires them: it rests at the first thing it strikes and notes where and when.</summary>
sealed class PooledShot : Behaviour
{
    public static readonly List<(string what, int frame, Vector3 at)> Strikes = new();
    protected internal override void OnContactBegin(Contact contact)
    {
        Strikes.Add((contact.Collider.Owner.Name, Time.FrameCount, Transform.Position));
        Destroy(Owner);
    }
}

[Collection(AllocationChecks.Name)]
public class ParkedBodyTests
{
    static (Engine engine, SceneObject shot, RigidBody ball) Range()
    {
        PooledShot.Strikes.Clear();
        SceneObject shot = null!;
        RigidBody ball = null!;
        var engine = Fixture.Engine(s =>
        {
            var wall = s.CreateObject("wall");
            wall.Transform.Position = new Vector3(12f, 0f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 6f, 6f);
            // A ball that drops through the spot where the shots rest once they struck.
            var b = s.CreateObject("ball");
            b.Transform.Position = new Vector3(0f, 20f, -5f);
            b.AddComponent<SphereCollider>().Radius = 0.1f;
            ball = b.AddComponent<RigidBody>();
            ball.UseGravity = false;
            shot = s.CreateObject("shot");
            shot.SetActive(false);
            shot.IsTemplate = true;
            shot.AddComponent<SphereCollider>().Radius = 0.2f;
            var rb = shot.AddComponent<RigidBody>();
            rb.Mass = 0.05f;
            rb.UseGravity = false;
            shot.AddComponent<PooledShot>();
            s.Engine.KeepPooled(shot, 1);
        });
        return (engine, shot, ball);
    }

    static List<Vector3> Fire(Engine engine, SceneObject template, Vector3 velocity, List<Vector3>? path = null)
    {
        path ??= new List<Vector3>();
        path.Clear();
        var shot = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        shot.GetComponent<RigidBody>()!.Velocity = velocity;
        for (int i = 0; i < 120 && shot.Exists(); i++)
        {
            engine.Frame(1f / 60f);
            path.Add(shot.Transform.Position);
        }
        return path;
    }

    [Fact]
    public void A_reused_shot_flies_and_strikes_as_its_first_flight_and_touches_nothing_while_it_rests()
    {
        var (engine, template, ball) = Range();
        int bodies = engine.Physics.BodyCount;
        var first = Fire(engine, template, new Vector3(30f, 0f, 0f));
        Assert.Single(PooledShot.Strikes);
        Assert.Equal(bodies, engine.Physics.BodyCount);

        // At rest the shot's body stays in the world, out of play: the ball falls through its resting
        // place without a contact, and nothing moves the body.
        int natives = engine.Physics.Native.RigidBodies.Count;
        ball.Transform.Position = new Vector3(first[^1].X - 0.1f, 20f, 0f);
        ball.UseGravity = true;
        for (int i = 0; i < 180; i++) engine.Frame(1f / 60f);
        Assert.True(ball.Position.Y < -10f, "the ball fell past the resting shot");
        Assert.Single(PooledShot.Strikes);

        // The same flight again takes up the resting body and repeats the first one exactly.
        ball.Owner.SetActive(false);
        var again = Fire(engine, template, new Vector3(30f, 0f, 0f));
        Assert.Equal(natives, engine.Physics.Native.RigidBodies.Count);
        Assert.Equal(2, PooledShot.Strikes.Count);
        Assert.Equal(first, again);
        Assert.Equal(PooledShot.Strikes[0].at, PooledShot.Strikes[1].at);
        Assert.Equal("wall", PooledShot.Strikes[1].what);

        // A shot fired another way after a rest goes where it is sent, and a new scene clears every rest.
        var up = Fire(engine, template, new Vector3(0f, 20f, 0f));
        Assert.True(up[^1].Y > 30f && MathF.Abs(up[^1].X) < 1e-4f, $"flew up, at {up[^1]}");
        engine.LoadNow(new SceneEntry("next", 1, _ => { }));
        Assert.Equal(0, engine.Physics.BodyCount);
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void Firing_a_kept_shot_again_and_again_allocates_nothing_once_warm()
    {
        var (engine, template, _) = Range();
        var path = new List<Vector3>(128);
        void Volley(int shots) { for (int i = 0; i < shots; i++) Fire(engine, template, new Vector3(30f, 0f, 0f), path); }
        Volley(3);
        int strikes = PooledShot.Strikes.Count;
        Assert.Equal(0, Fixture.SteadyAllocations(() => Volley(3)));
        Assert.True(PooledShot.Strikes.Count > strikes, "the shots kept striking");
        Assert.Equal(1, engine.PooledClonesMade);
    }
}
