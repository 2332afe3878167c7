/*
 * Checks the effects components: particle emitters, line renderers and minimap markers. The
 * emitter tests configure an emitter while its scene is built, step frames at 60 a second, and
 * compare particle counts and states with values worked out from rate, lifetime and speed. The
 * line and marker tests run no frames and read results straight after a change. Emitters and
 * markers are also looked up through the engine's Effects lists, which show what is currently in
 * play.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

[Collection(AllocationChecks.Name)]
public class ParticleEmitterTests
{
    /// <summary>
    /// The setup runs during the scene build, so choices such as PlayOnAwake = false are made
    /// before the emitter could start.
    /// </summary>
    static (Engine, ParticleEmitter) Make(Action<ParticleEmitter> setup)
    {
        ParticleEmitter em = null!;
        var engine = Fixture.Engine(scene =>
        {
            em = scene.CreateObject("smoke").AddComponent<ParticleEmitter>();
            setup(em);
        });
        return (engine, em);
    }

    [Theory]
    [InlineData(30f, true, 5f, 1f, 30)]
    [InlineData(30f, true, 5f, 1.5f, 45)]
    [InlineData(20f, false, 0.5f, 2f, 10)]   // a one-off stops after its duration
    [InlineData(100f, true, 5f, 2f, 50)]     // held at the particle limit
    public void Emits_at_its_rate_within_its_duration_and_limit(float rate, bool looping, float duration, float seconds, int expected)
    {
        var (engine, em) = Make(e =>
        {
            e.Rate = rate; e.Looping = looping; e.Duration = duration;
            // A lifetime longer than the run means nothing dies, so the count equals what was
            // emitted: 30 * 1.5 = 45, 20 * 0.5 = 10, and 100 * 2 = 200 cut to the limit of 50. The
            // check allows one particle less for rounding.
            e.Lifetime = 10f; e.MaxParticles = 50;
        });
        engine.Frames((int)(seconds * 60));
        Assert.InRange(em.ParticleCount, expected - 1, expected);
        // The one-off has outlived its 0.5 s duration by now, while the looping emitter held at
        // its limit still counts as emitting.
        Assert.Equal(looping, em.IsEmitting);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_stop_ends_emission()
    {
        var (engine, em) = Make(e => { e.Rate = 60f; e.Lifetime = 0.5f; });
        engine.Frames(60);
        Assert.InRange(em.ParticleCount, 28, 31);   // half a second's worth alive at a time
        foreach (var p in em.Particles) Assert.True(p.Age < 0.5f);
        em.Stop();
        // A quarter of a second after the stop, only particles born in the last quarter second
        // before it remain, about 15. Twenty more frames bring the total to 0.58 s, past the
        // lifetime of the youngest.
        engine.Frames(15);
        Assert.InRange(em.ParticleCount, 1, 16);
        engine.Frames(20);
        Assert.Equal(0, em.ParticleCount);
        Assert.False(em.IsAlive);
    }

    [Fact]
    public void A_burst_moves_falls_fades_and_holds_still_while_paused()
    {
        var (engine, em) = Make(e =>
        {
            e.PlayOnAwake = false; e.Lifetime = 1f; e.StartSpeed = 4f; e.ConeAngle = 10f;
            e.GravityModifier = 1f; e.StartSize = 1f; e.EndSizeScale = 3f;
            e.StartColor = new Color(1, 0, 0, 1); e.EndColor = new Color(0, 0, 1, 0);
            // Particles leave along the object's forward axis, +z, which a yaw of 90 degrees turns
            // to +x.
            e.Transform.EulerAngles = new Vector3(0, 90, 0);   // facing +x
        });
        Assert.False(em.IsEmitting);
        // Emit works on an emitter that is not running. The cone angle is measured from the axis,
        // and the extra 0.01 degree below only absorbs rounding.
        em.Emit(20);
        foreach (var p in em.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) > MathF.Cos(10.01f * MathF.PI / 180f));
        // Thirty frames is half the lifetime, so size is half way from 1 to 3, and red and alpha
        // half way from 1 to 0. At 4 m/s the particles have gone about 2 m along x.
        engine.Frames(30);
        foreach (var p in em.Particles)
        {
            Assert.InRange(p.Position.X, 1.5f, 2.1f);
            // With gravity near 9.8 the fall adds about -4.9; a particle launched at the top edge
            // of the cone starts at 4 * sin 10° = 0.69 upwards and still ends near -4.2.
            Assert.True(p.Velocity.Y < -4f);                    // gravity pulls them down
            Assert.InRange(p.Size, 1.95f, 2.05f);
            Assert.InRange(p.Color.R, 0.45f, 0.55f);
            Assert.InRange(p.Color.A, 0.45f, 0.55f);
        }
        var before = em.Particles[0].Position;
        engine.Time.TimeScale = 0f;
        // Added to the 30 frames already run, these would complete the one-second lifetime, so 20
        // survivors show that ageing stops too, not just movement.
        engine.Frames(30);
        Assert.Equal(before, em.Particles[0].Position);
        Assert.Equal(20, em.ParticleCount);
    }

    [Fact]
    public void Running_emitters_allocate_nothing_per_frame()
    {
        var (engine, em) = Make(e => { e.Rate = 200f; e.Lifetime = 0.5f; e.Shape = EmitterShape.Sphere; e.GravityModifier = 0.5f; });
        // Two seconds is four lifetimes, so the count has settled near 200 * 0.5 = 100 and the
        // measured frames include both births and deaths.
        engine.Frames(120);
        Assert.Equal(0, Fixture.SteadyAllocations(() => engine.Frames(40)));
        Assert.True(em.ParticleCount > 90);
    }

    [Fact]
    public void A_spawned_effect_plays_with_particles_of_its_own_and_can_remove_itself()
    {
        ParticleEmitter template = null!;
        var engine = Fixture.Engine(scene =>
        {
            var t = scene.CreateObject("blast");
            t.IsTemplate = true;
            // The template is inactive before its emitter is added and is not listed among the
            // running emitters: the count of two below is the two copies.
            t.SetActive(false);
            template = t.AddComponent<ParticleEmitter>();
            template.Looping = false; template.Duration = 0.2f; template.Rate = 50f; template.Lifetime = 0.3f;
            template.DestroyWhenDone = true;
        });
        var a = engine.Instantiate(template.Owner, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEmitter>()!;
        // A head start of six frames at 50 a second gives the first copy about five particles,
        // against one frame's worth for the second. Shared particles would make the counts equal.
        engine.Frames(6);
        var b = engine.Instantiate(template.Owner, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<ParticleEmitter>()!;
        engine.Frames(1);
        Assert.True(a.ParticleCount > b.ParticleCount);
        Assert.All(b.Particles.ToArray(), p => Assert.True(p.Position.X > 4f));
        Assert.Equal(2, engine.Effects.Emitters.Count);
        // Emission takes 0.2 s and the last particles live 0.3 s more, so both copies finish
        // within 60 frames and remove their objects.
        engine.Frames(60);
        Assert.False(a.Owner.Exists());
        Assert.False(b.Owner.Exists());
        Assert.Empty(engine.Effects.Emitters);
    }
}

public class LineAndMarkerTests
{
    [Fact]
    public void Line_points_are_set_grown_and_read_in_world_space()
    {
        LineRenderer line = null!;
        var engine = Fixture.Engine(scene =>
        {
            var o = scene.CreateObject("beam");
            o.Transform.Position = new Vector3(10, 0, 0);
            line = o.AddComponent<LineRenderer>();
        });
        Assert.Equal(2, line.PositionCount);
        line.SetPosition(0, new Vector3(1, 2, 3));
        line.SetPosition(1, new Vector3(4, 5, 6));
        line.SetPosition(2, new Vector3(9, 9, 9));   // outside: ignored, one warning
        line.SetPosition(5, new Vector3(9, 9, 9));
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, line.Positions.ToArray());
        Assert.Equal(1, engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("line renderer")));
        // Growing the line keeps the points already set, as the read of point 1 shows.
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(7, 8, 9));
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        // Points are taken as world positions at first, so the object's offset of 10 is ignored.
        // With UseWorldSpace off they are local to the object, and x becomes 10 + 1 = 11.
        Assert.Equal(new Vector3(1, 2, 3), line.GetWorldPosition(0));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(11, 2, 3), line.GetWorldPosition(0));
        line.StartWidth = 0.2f; line.EndWidth = 0.6f;
        Assert.Equal(0.4f, line.WidthAt(0.5f), 4);
    }

    [Fact]
    public void Markers_are_drawn_while_their_object_is_active_and_the_marker_enabled()
    {
        MinimapMarker tank = null!, car = null!;
        var engine = Fixture.Engine(scene =>
        {
            var t = scene.CreateObject("tank");
            tank = t.CreateChild("icon").AddComponent<MinimapMarker>();
            car = scene.CreateObject("car").CreateChild("icon").AddComponent<MinimapMarker>();
        });
        // Fetched once and read again after each change, so the same list must follow markers
        // being hidden and shown, without a frame in between.
        var markers = engine.Effects.Markers;
        Assert.Equal(2, markers.Count);
        tank.Active = false;
        Assert.False(tank.Active);
        Assert.True(tank.Owner.Transform.Parent!.Owner.ActiveSelf);   // hiding the marker leaves the tank alone
        car.Enabled = false;
        Assert.Empty(markers);
        Assert.False(car.IsShown);
        tank.Active = true;
        Assert.Same(tank, markers.Single());
    }
}
