using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The animator controllers of the showcase's weapons. A body controller answers "DemoFire" with a
/// one-shot demo and holds a loop while "Firing" (or "Patrol") is on; a gun controller loops its recoil
/// while "Firing" is on and plays one shot on "Fire". Clips send "Flash" at each shot, "Zap" at each
/// stroke of lightning and "BeamOn"/"BeamOff" around a laser shot, for <see cref="WeaponEffects"/>.
/// </summary>
public static class ShowcaseClips
{
    const string Idle = "Idle";
    const string Flash = nameof(WeaponEffects.Flash);
    const string Zap = nameof(WeaponEffects.Zap);

    static readonly Curve Spin = new(CurveEase.Linear, (0f, 0f), (1f, 360f));
    static readonly Curve Kick = new((0f, 0f), (0.12f, 1f), (1f, 0f));
    static readonly Curve Sweep = new((0f, 0f), (0.25f, -35f), (0.75f, 35f), (1f, 0f));
    static readonly Curve Nod = new((0f, 0f), (0.2f, -12f), (0.8f, -12f), (1f, 0f));

    // ---- controllers ----
    /// <summary>Idle (optionally a loop), the one-shot demo on "DemoFire", and loops held by "Firing" and "Patrol".</summary>
    public static AnimatorController Body(string name, AnimationClip demo, AnimationClip? firing = null, AnimationClip? patrol = null, AnimationClip? idle = null)
    {
        var c = new AnimatorController(name);
        c.AddBool(ShowcaseMoves.Firing).AddTrigger(ShowcaseMoves.DemoFire).AddBool(ShowcaseMoves.Patrol);
        var rest = c.AddState(Idle, idle);
        var d = c.AddState(ShowcaseMoves.DemoFire, demo);
        rest.AddTransition(d).If(ShowcaseMoves.DemoFire).WithDuration(0.1f);
        d.AddTransition(rest).WithExitTime(1f).WithDuration(0.25f);
        if (firing != null)
        {
            var f = c.AddState(ShowcaseMoves.Firing, firing);
            rest.AddTransition(f).If(ShowcaseMoves.Firing).WithDuration(0.1f);
            f.AddTransition(rest).IfNot(ShowcaseMoves.Firing).WithDuration(0.2f);
        }
        if (patrol != null)
        {
            var p = c.AddState(ShowcaseMoves.Patrol, patrol);
            rest.AddTransition(p).If(ShowcaseMoves.Patrol).WithDuration(0.4f);
            p.AddTransition(rest).IfNot(ShowcaseMoves.Patrol).WithDuration(0.4f);
            // Firing breaks off the sweep; it picks up again once firing stops.
            if (firing != null) p.AddTransition(c.FindState(ShowcaseMoves.Firing)!).If(ShowcaseMoves.Firing).WithDuration(0.1f);
        }
        return c;
    }

    /// <summary>A gun assembly: its firing loop while "Firing" is on, and a single shot on each "Fire".</summary>
    public static AnimatorController Gun(string name, AnimationClip? firing, AnimationClip? shot = null)
    {
        var c = new AnimatorController(name);
        c.AddBool(ShowcaseMoves.Firing).AddTrigger(ShowcaseMoves.Fire);
        var rest = c.AddState(Idle);
        if (firing != null)
        {
            var f = c.AddState(ShowcaseMoves.Firing, firing);
            rest.AddTransition(f).If(ShowcaseMoves.Firing).WithDuration(0.05f);
            f.AddTransition(rest).IfNot(ShowcaseMoves.Firing).WithDuration(0.1f);
        }
        if (shot != null)
        {
            var s = c.AddState(ShowcaseMoves.Fire, shot);
            c.AddAnyStateTransition(s).If(ShowcaseMoves.Fire).WithDuration(0f).AllowSelf();
            s.AddTransition(rest).WithExitTime(1f).WithDuration(0.1f);
        }
        return c;
    }

    /// <summary>The missile rack: lowered until "RaiseMissileRack" stands it up, and back down when cleared.</summary>
    public static AnimatorController MissileRack()
    {
        var up = new Curve((0f, 0f), (1f, -68f));
        var raise = new AnimationClip("Raise Rack", 1.4f, false, (p, t) => p.SetEuler("Rack Pivot", up[t], 0f, 0f));
        var lower = new AnimationClip("Lower Rack", 1.4f, false, (p, t) => p.SetEuler("Rack Pivot", up[1f - t], 0f, 0f));
        var raised = new AnimationClip("Raised", 1f, true, (p, _) => p.SetEuler("Rack Pivot", up[1f], 0f, 0f));
        var c = new AnimatorController("Missile Rack");
        c.AddBool(ShowcaseMoves.RaiseMissileRack);
        var down = c.AddState("Lowered");
        var rising = c.AddState("Raise Rack", raise);
        var top = c.AddState("Raised", raised);
        var falling = c.AddState("Lower Rack", lower);
        down.AddTransition(rising).If(ShowcaseMoves.RaiseMissileRack).WithDuration(0f);
        rising.AddTransition(top).WithExitTime(1f).WithDuration(0f);
        top.AddTransition(falling).IfNot(ShowcaseMoves.RaiseMissileRack).WithDuration(0f);
        falling.AddTransition(down).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    // ---- clips ----
    /// <summary>Barrels that kick back in turn, <paramref name="barrels"/> shots a loop, each with a flash.</summary>
    public static AnimationClip Recoil(string name, float length, float kick, params string[] barrels)
    {
        int n = barrels.Length;
        var clip = new AnimationClip(name, length, true, (p, t) =>
        {
            for (int k = 0; k < n; k++)
            {
                float local = t * n - k;
                float amount = local is >= 0f and < 1f ? Kick[local] : 0f;
                p.SetOffset(barrels[k], new(0f, 0f, -kick * amount));
            }
        });
        for (int k = 0; k < n; k++) clip.AddEvent(k / (float)n, Flash);
        return clip;
    }

    /// <summary>The gatling's rotor turning once a loop, with a shot at each of its barrels.</summary>
    public static AnimationClip RotorSpin(string rotor, float length, int shots)
    {
        var clip = new AnimationClip("Rotor Spin", length, true, (p, t) => p.SetEuler(rotor, 0f, 0f, Spin[t]));
        for (int k = 0; k < shots; k++) clip.AddEvent(k / (float)shots, Flash);
        return clip;
    }

    /// <summary>A demo: the part sweeps left and right (and dips), firing <paramref name="shots"/> times on the way.</summary>
    public static AnimationClip SweepDemo(string part, float length, int shots, string message = Flash, float pitch = 0f)
    {
        var clip = new AnimationClip("Demo", length, false, (p, t) => p.SetEuler(part, pitch * Nod[t] / -12f, Sweep[t], 0f));
        for (int k = 0; k < shots; k++) clip.AddEvent(0.1f + 0.8f * k / Math.Max(1, shots - 1), message);
        return clip;
    }

    /// <summary>The slow watchful sweep of a turret on guard.</summary>
    public static AnimationClip Patrol(string part, float length) =>
        new("Patrol", length, true, (p, t) => p.SetEuler(part, 0f, Sweep[t] * 1.2f, 0f));

    /// <summary>A shudder of a part while its gun runs.</summary>
    public static AnimationClip Shake(string part, float length, float amount) =>
        new("Shake", length, true, (p, t) => p.SetOffset(part, new(0f, amount * MathF.Sin(t * MathF.Tau * 2f), -amount * Kick[t])));

    /// <summary>A gentle bob up and down, for something that hovers.</summary>
    public static AnimationClip Bob(string part, float length, float height) =>
        new("Hover", length, true, (p, t) => p.SetOffset(part, new(0f, height * MathF.Sin(t * MathF.Tau), 0f)));

    /// <summary>The drone's swoop: a dive forward and a bank while its guns fire.</summary>
    public static AnimationClip Swoop(string part, float length, int shots)
    {
        var dive = new Curve((0f, 0f), (0.3f, 14f), (0.7f, -8f), (1f, 0f));
        var bank = new Curve((0f, 0f), (0.4f, 18f), (0.8f, -18f), (1f, 0f));
        var drop = new Curve((0f, 0f), (0.35f, -0.5f), (1f, 0f));
        var clip = new AnimationClip("Swoop", length, false, (p, t) =>
        {
            p.SetEuler(part, dive[t], 0f, bank[t]);
            p.SetOffset(part, new(0f, drop[t], 0f));
        });
        for (int k = 0; k < shots; k++) clip.AddEvent(0.25f + 0.5f * k / Math.Max(1, shots - 1), Flash);
        return clip;
    }

    /// <summary>One heavy shot: the barrel slides back and runs out again, the mount kicks up.</summary>
    public static AnimationClip HeavyShot(string barrel, string pivot, float length, float slide, float kickUp)
    {
        var back = new Curve((0f, 0f), (0.08f, 1f), (1f, 0f));
        return new AnimationClip("Shot", length, false, (p, t) =>
        {
            p.SetOffset(barrel, new(0f, 0f, -slide * back[t]));
            p.SetEuler(pivot, -kickUp * back[t], 0f, 0f);
        });
    }

    /// <summary>A laser shot: the lens tube jolts, and the beam shows for most of the clip.</summary>
    public static AnimationClip LaserShot(string tube, float length)
    {
        var clip = new AnimationClip("Laser Shot", length, false, (p, t) => p.SetOffset(tube, new(0f, 0f, -0.12f * Kick[t])));
        clip.AddEvent(0f, nameof(WeaponEffects.BeamOn));
        clip.AddEvent(0.8f, nameof(WeaponEffects.BeamOff));
        return clip;
    }

    /// <summary>The laser's demo: the head rises to aim, holds a long beam, and settles.</summary>
    public static AnimationClip LaserDemo(string head, float length)
    {
        var clip = new AnimationClip("Laser Demo", length, false, (p, t) => p.SetEuler(head, Nod[t], Sweep[t] * 0.5f, 0f));
        clip.AddEvent(0.19f, nameof(WeaponEffects.BeamOn));
        clip.AddEvent(0.95f, nameof(WeaponEffects.BeamOff));
        return clip;
    }

    /// <summary>The tower's crown turning while lightning strikes <paramref name="strokes"/> times a loop.</summary>
    public static AnimationClip Crackle(string part, float length, int strokes, bool loop)
    {
        var clip = new AnimationClip("Crackle", length, loop, (p, t) => p.SetEuler(part, 0f, Spin[t], 0f));
        for (int k = 0; k < strokes; k++) clip.AddEvent((k + 0.5f) / strokes, Zap);
        return clip;
    }

    /// <summary>The coil rings pulsing up and down, one after another.</summary>
    public static AnimationClip CoilPulse(string[] rings, float length, int strokes)
    {
        var clip = new AnimationClip("Coil Pulse", length, true, (p, t) =>
        {
            for (int k = 0; k < rings.Length; k++)
                p.SetOffset(rings[k], new(0f, 0.06f * MathF.Sin((t - k * 0.2f) * MathF.Tau), 0f));
        });
        for (int k = 0; k < strokes; k++) clip.AddEvent((k + 0.25f) / strokes, Zap);
        return clip;
    }

    /// <summary>The rocket pod's demo: it lifts its rack and looks about.</summary>
    public static AnimationClip PodDemo(string rack, float length)
    {
        var lift = new Curve((0f, 0f), (0.3f, -14f), (0.7f, -14f), (1f, 0f));
        return new AnimationClip("Pod Demo", length, false, (p, t) => p.SetEuler(rack, lift[t], Sweep[t] * 0.6f, 0f));
    }

    /// <summary>The flame thrower's nozzle sweeping while it burns (demo) or wavering while it fires.</summary>
    public static AnimationClip NozzleSweep(string name, string nozzle, float length, float width, bool loop) =>
        new(name, length, loop, (p, t) => p.SetEuler(nozzle, 0f, Sweep[t] * width, 0f));
}
