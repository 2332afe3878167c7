using System.Numerics;

namespace Ironmaul.Platform.Tests;

/// <summary>Every frame: a delayed call, a named message (sent and broadcast), the finds the game runs
/// per frame, and a bounce off the floor now and then, each answered by a call.</summary>
sealed class BusyBehaviour : Behaviour
{
    public static readonly object Note = new();
    public int Pings, Heard, Bounces, frames;
    public SceneObject? Found;
    public Counter? Nested;

    protected internal override void OnFrame()
    {
        Invoke(nameof(Ping), 0.01f);
        if (++frames % 3 == 0) CancelInvoke(nameof(Ping));
        SendMessage("Hear", Note);
        Owner.BroadcastMessage("Hear");
        Found = Engine.FindWithTag("Target");
        Nested = GetComponentInChildren<Counter>();
    }

    public void Ping() => Pings++;
    public void Hear(object note) => Heard += note == Note ? 1 : 0;
    public void Hear() => Heard++;
    protected internal override void OnContactBegin(Contact contact) => Bounces += contact.Points.Count > 0 ? 1 : 0;
}

[Collection(AllocationChecks.Name)]
public class SteadyPlayTests
{
    [Fact]
    public void Delayed_calls_messages_finds_and_contacts_allocate_nothing_once_warm()
    {
        BusyBehaviour busy = null!;
        RigidBody ball = null!;
        var engine = Fixture.Engine(s =>
        {
            var floor = s.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            for (int i = 0; i < 50; i++) s.CreateObject($"filler {i}").CreateChild("leaf");
            s.CreateObject("target").Tag = "Target";
            var o = s.CreateObject("ball");
            o.Transform.Position = new Vector3(0, 0.6f, 0);
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            ball = o.AddComponent<RigidBody>();
            busy = o.AddComponent<BusyBehaviour>();
            o.CreateChild("child").CreateChild("grandchild").AddComponent<Counter>();
        });
        int frame = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // Thrown up every second and a half: a fresh contact begin each time it lands.
                if (frame % 90 == 0) ball.Velocity = new Vector3(0, 6f, 0);
                engine.Frame(1f / 60f);
            }
        }
        Play(180);
        int bounces = busy.Bounces, pings = busy.Pings;

        Assert.Equal(0, Fixture.SteadyAllocations(() => Play(180)));
        Assert.True(busy.Bounces > bounces, "the ball kept landing");
        Assert.True(busy.Pings > pings, "the delayed calls kept coming");
        Assert.NotNull(busy.Found);
        Assert.NotNull(busy.Nested);
        Assert.Equal(0, engine.ExceptionCount);
    }

    /// <summary>What a scene holds switched off comes on in play without making anything: a limb's
    /// striking sphere (a collider under a body) and a loose part with its own body and box (a wreck's
    /// piece, a kept bullet), drifting clear of everything. Each try is a fresh scene, so what is measured
    /// is always the first switch-on.</summary>
    [Fact]
    public void Colliders_and_bodies_built_switched_off_come_on_in_play_without_allocating()
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            SphereCollider strike = null!;
            SceneObject part = null!;
            var engine = Fixture.Engine(s =>
            {
                var floor = s.CreateObject("floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
                var arm = s.CreateObject("arm");
                arm.Transform.Position = new Vector3(0, 0.5f, 0);
                arm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
                arm.AddComponent<RigidBody>().IsKinematic = true;
                var hand = arm.CreateChild("hand");
                hand.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
                strike = hand.AddComponent<SphereCollider>();
                strike.Radius = 0.2f;
                strike.Enabled = false;
                part = s.CreateObject("part");
                part.Transform.Position = new Vector3(3, 2, 0);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                var body = part.AddComponent<RigidBody>();
                body.UseGravity = false;
                body.Velocity = new Vector3(1f, 0f, 0f);
                part.SetActive(false);
            });
            engine.Frames(5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            strike.Enabled = true;
            part.SetActive(true);
            engine.Frames(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(part.Transform.Position.X > 3.5f, "the part drifted once switched on");
            Assert.Equal(0, engine.ExceptionCount);
        }
        Assert.Equal(0, least);
    }
}
