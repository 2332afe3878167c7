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
}
