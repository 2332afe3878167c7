using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class HeroImpactTests
{
    /// <summary>
    /// A slam's push beside bodies from a bullet's weight to a tank's: the light ones leave at the kick's
    /// limit instead of being shot off (a 50 g bullet used to leave at kilometres a second), the heavy
    /// ones as hard as the impulse makes them.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(200f)]
    public void The_push_gives_no_body_more_than_the_kick_limit(float mass)
    {
        const float force = 900f, radius = 5f;
        RigidBody body = null!;
        var e = new Engine(new EngineOptions { Log = new Log { Capture = true, WriteToConsole = false } });
        e.LoadNow(new SceneEntry("Impact", 0, s =>
        {
            var o = s.CreateObject("Loose");
            o.Transform.Position = new Vector3(1f, 0.5f, 0f);
            o.AddComponent<SphereCollider>().Radius = 0.2f;
            body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Mass = mass;
            var fx = s.CreateObject("Slam");
            var impact = fx.AddComponent<HeroImpact>();
            impact.Force = force;
            impact.Radius = radius;
        }));
        for (int i = 0; i < 3; i++) e.Frame(1f / 60f);

        float speed = body.Velocity.Length();
        var limit = new HeroImpact().MaxKick;
        // Full strength at the centre falls off to nothing at the radius; the body stands 1 m out.
        float expected = MathF.Min(force / mass, limit) * (1f - Vector3.Distance(new(1f, 0.5f, 0f), Vector3.Zero) / radius);
        Assert.InRange(speed, expected * 0.8f, expected * 1.05f);
        Assert.True(speed <= limit, $"a {mass} kg body left at {speed:0.0} m/s");
    }
}
