/*
 * Assembles a showcase weapon as one object tree and hands back its root. Build picks the
 * station's method, which starts with Root and then adds animators, emitters and a firing
 * component, wired to model parts looked up by name. Those names tie this code to the tables of
 * ShowcaseModels and the clips of ShowcaseClips, so a renamed part must change in all of them.
 * Root has to run first, since later helpers search its model for muzzle flashes and fetch its
 * sound source. Weapons with a separately animated gun carry two animators, one on the root and
 * one on the gun's sub-object.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// Sets up each weapon of the showcase: its part table, animators, effects, sounds and the component that
/// runs it. <see cref="Build"/> takes the station index (0 to 10) in the camera's order.
/// </summary>
public static class ShowcaseWeapons
{
    static readonly Color Smoke = new(0.75f, 0.75f, 0.78f, 0.7f);
    static readonly Color Flame = Color.FromHex("#ff7a1f");

    // ---- sounds ----
    static AudioClip GunLoop => ClipLibrary.Get("showcase_gun_loop", s => s
        .Mix(Tone.Noise(1.1f).Lowpass(3200).Vol(0.8f).With(Envelope.Flat).Tremolo(16, 0.9f))
        .Mix(Tone.Square(90, 1.1f).Lowpass(500).Vol(0.3f).With(Envelope.Flat).Tremolo(16, 0.9f))
        .MakeLoop(1f, 0.1f)
        .Normalize(0.6f));

    /// <summary>
    /// Falls in pitch from 320 to 50 and is not made into a loop: it is the sound the weapons get
    /// for the moment firing stops.
    /// </summary>
    static AudioClip SpinDown => ClipLibrary.Get("showcase_spin_down", s => s
        .Mix(Tone.Saw(320, 0.6f).Sweep(50).Lowpass(1400).Vol(0.5f).Struck(0.01f))
        .Mix(Tone.Noise(0.2f).Lowpass(2000).Vol(0.3f).Struck(0.001f))
        .Normalize(0.5f));

    /// <summary>
    /// The layers last 1.1 s, the sum of the two MakeLoop figures (1 and 0.1), so change them
    /// together. The flat envelope keeps the level even; a struck one would be heard as a beat at
    /// each repeat.
    /// </summary>
    static AudioClip LaserHum => ClipLibrary.Get("showcase_laser_hum", s => s
        .Mix(Tone.Saw(110, 1.1f).Lowpass(900).Vol(0.5f).With(Envelope.Flat).Vibrato(6, 0.3f))
        .Mix(Tone.Sine(880, 1.1f).Vol(0.2f).With(Envelope.Flat).Tremolo(9, 0.5f))
        .MakeLoop(1f, 0.1f)
        .Normalize(0.55f));

    /// <summary>
    /// Built for looping like the hum, from high noise over a low buzz. It is the lightning tower's
    /// firing sound, and is not to be confused with ShowcaseClips.Crackle, which is an animation.
    /// </summary>
    static AudioClip Crackle => ClipLibrary.Get("showcase_crackle", s => s
        .Mix(Tone.Noise(1.1f).HighpassAt(1800).Vol(0.8f).With(Envelope.Flat).Tremolo(23, 1f))
        .Mix(Tone.Saw(60, 1.1f).Lowpass(300).Vol(0.35f).With(Envelope.Flat))
        .MakeLoop(1f, 0.1f)
        .Normalize(0.55f));

    /// <summary>
    /// A single blast, struck and not looped. The grenade launcher sets it as the clip of its
    /// root's source.
    /// </summary>
    static AudioClip Boom => ClipLibrary.Get("showcase_boom", s => s
        .Mix(Tone.Noise(0.5f).Lowpass(4000, 300).Vol(0.9f).Struck(0.001f))
        .Mix(Tone.Sine(90, 0.5f).Sweep(35).Vol(0.8f).Struck(0.002f))
        .Normalize(0.85f));

    /// <summary>The weapon of a station, standing at <paramref name="at"/> and facing <paramref name="heading"/> degrees.</summary>
    public static SceneObject Build(Scene scene, int station, Vector3 at, float heading) => station switch
    {
        0 => MissileLauncher(scene, at, heading),
        1 => Guardian(scene, at, heading),
        2 => Gatling(scene, at, heading),
        3 => Drone(scene, at, heading),
        4 => FlameThrower(scene, at, heading),
        5 => Flak(scene, at, heading),
        6 => GrenadeLauncher(scene, at, heading),
        7 => Laser(scene, at, heading),
        8 => RocketPod(scene, at, heading),
        9 => LightningTower(scene, at, heading),
        10 => Cannon(scene, at, heading),
        _ => throw new ArgumentOutOfRangeException(nameof(station), station, "The showcase has stations 0 to 10."),
    };

    /// <summary>
    /// The common start of the weapons: returns the root object together with its model, through
    /// which the caller reaches parts by name.
    /// </summary>
    static (SceneObject root, Model model) Root(Scene scene, string name, Vector3 at, float heading, IEnumerable<ModelPart> table)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = new(0f, heading, 0f);
        // Solid enough for the pointer's ray to find it.
        var body = o.AddComponent<BoxCollider>();
        // The size and centre go together: a box 2.6 high centred at 1.3 stands with its bottom on
        // the weapon's origin. Change the height and the centre must become half of it.
        body.Size = new(2.4f, 2.6f, 2.4f);
        body.Center = new(0f, 1.3f, 0f);
        Spatial(o.AddComponent<AudioSource>());
        var model = Model.Build(o, table);
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Owner.Name.EndsWith(ShowcaseModels.FlashSuffix, StringComparison.Ordinal))
            {
                // Flashes are recognised by the end of their name alone, so a part with that
                // suffix gets the glow and starts hidden, whatever it is meant for.
                ShowcaseScene.Glow(r.Owner, ShowcaseModels.Fire, 0.7f);
                // Hidden until an effect shows it. Later searches for flashes must therefore
                // include inactive objects.
                r.Owner.SetActive(false);
            }
        return (o, model);
    }

    /// <summary>
    /// A weapon is heard from its own station and faintly from the next; further off it is silent. A firing
    /// loop keeps running when the camera leaves (only a stop at the station ends it), so without this every
    /// weapon once visited would roar on everywhere.
    /// </summary>
    public const float HeardFully = 11f, HeardUpTo = 20f;

    /// <summary>
    /// Sets the range on a source and returns it, so a clip can be set in the same statement. The
    /// listener rides on the camera, which rests about 10.7 from the weapon shown, inside the
    /// full-volume radius of 11. The neighbour 14 along the row is then about 17.6 away, which a
    /// straight fall from 11 to 20 leaves at roughly a quarter, and the next one, at about 30, is
    /// silent. Changing Spacing or ViewOffset in ShowcaseScene upsets this balance.
    /// </summary>
    static AudioSource Spatial(AudioSource a)
    {
        a.SpatialBlend = 1f;
        a.Rolloff = AudioRolloff.Linear;
        a.MinDistance = HeardFully;
        a.MaxDistance = HeardUpTo;
        return a;
    }

    static Animator Animate(SceneObject o, AnimatorController controller)
    {
        // One animator per object: weapons whose gun moves apart from the body call this twice, on
        // different objects.
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>The effects of one animated object: its model's muzzle flashes and a smoke puff per shot.</summary>
    static WeaponEffects Effects(SceneObject on, SceneObject root, bool alternate)
    {
        // The component goes on the animated object, but the flashes are gathered from the whole
        // weapon. A body and a gun that each have effects thus share the same flash objects.
        var fx = on.AddComponent<WeaponEffects>();
        // Root has already switched the flashes off, so without includeInactive this would find
        // none.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Owner.Name.EndsWith(ShowcaseModels.FlashSuffix, StringComparison.Ordinal)) fx.flashes.Add(r.Owner);
        fx.alternate = alternate;
        return fx;
    }

    /// <summary>Strokes of lightning crack and laser beams zap on the weapon's own source.</summary>
    static WeaponEffects Voiced(WeaponEffects fx, SceneObject root)
    {
        // Relies on Root having put a source on the weapon. The effects are returned so that the
        // caller can set the beam or arc in the same statement.
        fx.voice = root.GetComponent<AudioSource>();
        fx.zapSound = SoundBank.Zap;
        fx.beamSound = SoundBank.Laser;
        return fx;
    }

    /// <summary>The effects of a gun assembly: flashes as above and a wisp of smoke from each muzzle it fires.</summary>
    static WeaponEffects GunEffects(SceneObject gun, SceneObject root, bool alternate)
    {
        // Starts from the plain effects, then adds an emitter beside the flashes that belong to
        // this gun.
        var fx = Effects(gun, root, alternate);
        foreach (var flash in fx.flashes)
        {
            // A flash's local position is measured from its own parent, so it can be reused below
            // only when that parent is the gun. Flashes deeper in the model still light up but get
            // no smoke.
            if (flash.Transform.Parent != gun.Transform) continue;
            // A sibling of the flash and not its child, because the flash spends its time inactive
            // and would take the smoke down with it.
            var at = gun.CreateChild(flash.Name + " Smoke", flash.Transform.LocalPosition);
            // With a rate of 0 and no start on awake the emitter gives off nothing by itself;
            // smoke appears when the effects ask for it.
            var puff = Emitter(at, Smoke.WithAlpha(0.45f), 0.18f, 1.6f, 0.6f, 0f, playing: false);
            puff.MaxParticles = 48;
            fx.puffs.Add(puff);
        }
        fx.puffParticles = 2;
        return fx;
    }

    /// <summary>
    /// Shared defaults for smoke and flame: particles grow to 2.5 times their size while fading to
    /// a clear version of their own colour, so 0.45 ends at 1.125. Callers that need another look
    /// change the returned emitter afterwards.
    /// </summary>
    static ParticleEmitter Emitter(SceneObject on, Color start, float size, float speed, float life, float rate, bool playing)
    {
        var e = on.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = playing;
        e.Looping = true;
        e.Rate = rate;
        e.StartColor = start;
        e.EndColor = start.WithAlpha(0f);
        e.StartSize = size;
        e.EndSizeScale = 2.5f;
        e.StartSpeed = speed;
        e.SpeedVariation = 0.3f;
        e.Lifetime = life;
        e.LifetimeVariation = 0.3f;
        e.ConeAngle = 18f;
        e.Drag = 1.5f;
        return e;
    }

    /// <summary>
    /// Does not start by itself; the grenade launcher and the cannon hand it to their firing
    /// component.
    /// </summary>
    static ParticleEmitter SmokePuff(SceneObject on) => Emitter(on, Smoke, 0.45f, 2.2f, 1.2f, 30f, playing: false);

    // ---- the stations ----
    static SceneObject MissileLauncher(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Missile Launcher", at, heading, ShowcaseModels.MissileLauncher());
        Animate(root, ShowcaseClips.MissileRack());
        var launcher = root.AddComponent<MissileFire>();
        for (int k = 0; k < ShowcaseModels.MissileCount; k++)
        {
            // The missile's name is also the prefix of its exhaust and plume parts, so the model
            // table must hold all three for each index.
            string name = ShowcaseModels.MissileName(k);
            var node = m[name];
            var flame = m[name + " Exhaust"];
            ShowcaseScene.Glow(flame, ShowcaseModels.Fire, 0.7f);
            // Flame and plume both start hidden and are handed to the missile component below,
            // which holds the references to show them.
            flame.SetActive(false);
            var plume = m[name + " Plume"];
            // Set to play on awake because the plume object's active state serves as the switch:
            // it is turned off just below.
            var smoke = Emitter(plume, Smoke, 0.4f, 3f, 1.4f, 40f, playing: true);
            smoke.EndSizeScale = 3.5f;
            plume.SetActive(false);
            // Each missile has its own source, so launches can overlap and the sound travels with
            // the missile. The hearing range must be set again, as Root did so for its own source
            // only.
            Spatial(node.AddComponent<AudioSource>()).Clip = SoundBank.Rocket;
            var mi = node.AddComponent<missile>();
            mi.speed = 9f;
            mi.missileExhaust = flame;
            mi.missileExhaustBig = plume;
            // Added in index order, so the list matches the numbering of the model's parts.
            launcher.missileList.Add(mi);
        }
        return root;
    }

    static SceneObject Guardian(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Guardian", at, heading, ShowcaseModels.Guardian());
        Animate(root, ShowcaseClips.Body("Guardian",
            ShowcaseClips.SweepDemo("Head Pivot", 2.6f, 8, pitch: -10f),
            firing: ShowcaseClips.Shake("Head Pivot", 0.2f, 0.03f),
            patrol: ShowcaseClips.Patrol("Head Pivot", 5f)));
        Effects(root, root, alternate: true);
        var guns = m["Guns"];
        // The gun has an animator of its own so that its recoil can run while the body's plays a
        // sweep or a shake. The barrel names must match parts of the model.
        var gunAnim = Animate(guns, ShowcaseClips.Gun("Guardian Guns", ShowcaseClips.Recoil("Twin Recoil", 0.24f, 0.2f, "Barrel L", "Barrel R")));
        GunEffects(guns, root, alternate: true);
        var t = root.AddComponent<simpleFireGuardian>();
        // The firing component sits on the root but is given the gun's animator; the body's is not
        // passed to it.
        t.firingAnimation = gunAnim;
        t.FiringSound = GunLoop;
        t.stopfiringSound = SpinDown;
        return root;
    }

    static SceneObject Gatling(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Gatling", at, heading, ShowcaseModels.Gatling());
        // Its demo ends by setting it turning slowly on its pedestal until the camera moves on.
        Animate(root, ShowcaseClips.Body("Gatling",
            ShowcaseClips.SweepDemo("Gun Pivot", 2.4f, 12, pitch: -8f).AddEvent(0.98f, nameof(simpleFireGatling.rotate)),
            firing: ShowcaseClips.Shake("Gun Pivot", 0.12f, 0.025f)));
        Effects(root, root, alternate: false);
        var gun = m["Gun"];
        // The barrel count comes from the model's constant, so the spin clip stays in step with
        // the mesh when that changes.
        var gunAnim = Animate(gun, ShowcaseClips.Gun("Gatling Rotor", ShowcaseClips.RotorSpin("Rotor", 0.3f, ShowcaseModels.GatlingBarrels)));
        GunEffects(gun, root, alternate: false);
        // On the same object as the body animator, whose demo clip has an event at 0.98 that names
        // this class's rotate. Moved to the gun, it would be parted from that animator.
        var t = root.AddComponent<simpleFireGatling>();
        t.firingAnimation = gunAnim;
        t.FiringSound = GunLoop;
        t.stopfiringSound = SpinDown;
        return root;
    }

    static SceneObject Drone(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Drone", at, heading, ShowcaseModels.Drone());
        for (int k = 0; k < 4; k++)
        {
            var spin = m[$"Rotor {k + 1}"].AddComponent<rotator>();
            // Neighbouring rotors turn opposite ways: k = 0 and 2 (Rotor 1 and 3) get 900, k = 1
            // and 3 get -900.
            spin.direction = new(0f, k % 2 == 0 ? 900f : -900f, 0f);
        }
        // Both flight clips move the Hover part, not the root, so the drone's click box and sound
        // source stay over its pedestal.
        Animate(root, ShowcaseClips.Body("Drone", ShowcaseClips.Swoop("Hover", 2.6f, 8), idle: ShowcaseClips.Bob("Hover", 2.2f, 0.15f)));
        Effects(root, root, alternate: true);
        var guns = m["Guns"];
        var gunAnim = Animate(guns, ShowcaseClips.Gun("Drone Guns", ShowcaseClips.Recoil("Twin Recoil", 0.16f, 0.12f, "Gun L", "Gun R")));
        GunEffects(guns, root, alternate: true);
        var t = root.AddComponent<simpleFireDrone>();
        t.firingAnimation = gunAnim;
        t.FiringSound = GunLoop;
        t.stopfiringSound = SpinDown;
        return root;
    }

    static SceneObject FlameThrower(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Flame Thrower", at, heading, ShowcaseModels.FlameThrower());
        // One animator is enough here, as the nozzle is the only part the clips move. The demo
        // sweep runs once, while the burn sweep loops for as long as firing lasts.
        Animate(root, ShowcaseClips.Body("Flame Thrower",
            ShowcaseClips.NozzleSweep("Demo", "Nozzle Pivot", 3f, 0.9f, loop: false),
            firing: ShowcaseClips.NozzleSweep("Burn", "Nozzle Pivot", 2.4f, 0.3f, loop: true)));
        // Off until the flameThrower component, which gets this emitter below, starts it. The
        // settings that follow replace the smoke-like defaults.
        var flames = Emitter(m["Flame"], Flame, 0.35f, 9f, 0.55f, 90f, playing: false);
        // Without this the flame would fade out in its own orange; instead it turns grey as it
        // clears.
        flames.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        flames.EndSizeScale = 4f;
        flames.ConeAngle = 9f;
        flames.Drag = 0.8f;
        // Negative gravity makes the flames curl upwards as they slow.
        flames.GravityModifier = -0.15f;
        flames.Additive = true;
        var t = root.AddComponent<flameThrower>();
        t.flames = flames;
        t.FiringSound = SoundBank.FireLoop;
        t.stopfiringSound = SpinDown;
        return root;
    }

    static SceneObject Flak(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Flak Cannon", at, heading, ShowcaseModels.Flak());
        Animate(root, ShowcaseClips.Body("Flak Cannon",
            ShowcaseClips.SweepDemo("Gun Pivot", 2.8f, 10, pitch: -15f).AddEvent(0.98f, nameof(simpleFireFlak.rotate)),
            firing: ShowcaseClips.Shake("Gun Pivot", 0.15f, 0.04f)));
        Effects(root, root, alternate: true);
        var guns = m["Guns"];
        // Gives "Barrel 1", "Barrel 2" and so on up to the model's count, the names under which
        // the recoil clip finds its parts.
        var barrels = Enumerable.Range(1, ShowcaseModels.FlakBarrels).Select(k => $"Barrel {k}").ToArray();
        var gunAnim = Animate(guns, ShowcaseClips.Gun("Flak Guns", ShowcaseClips.Recoil("Quad Recoil", 0.36f, 0.3f, barrels)));
        GunEffects(guns, root, alternate: true);
        // Placed on the root for the same reason as the gatling's: the event at the end of the
        // body's demo names its rotate method.
        var t = root.AddComponent<simpleFireFlak>();
        t.firingAnimation = gunAnim;
        t.FiringSound = GunLoop;
        t.stopfiringSound = SpinDown;
        return root;
    }

    static SceneObject GrenadeLauncher(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Grenade Launcher", at, heading, ShowcaseModels.GrenadeLauncher());
        // The whole weapon runs on one animator, on the root, with a gun controller and a single
        // heavy shot in place of a firing loop.
        Animate(root, ShowcaseClips.Gun("Grenade Launcher", null, ShowcaseClips.HeavyShot("Tube Slide", "Gun Pivot", 0.5f, 0.3f, 5f)));
        // The null-forgiving mark holds because Root has just added the source.
        root.GetComponent<AudioSource>()!.Clip = Boom;
        // Within the angle brackets the name means the component type, not the method it shares
        // its name with.
        var g = root.AddComponent<GrenadeLauncher>();
        // Flash and smoke go straight to the component, since this weapon has no WeaponEffects.
        // Root has already glowed and hidden the flash.
        g.grenadeFlash = m["Muzzle" + ShowcaseModels.FlashSuffix];
        g.grenadeSmoke = SmokePuff(m["Smoke"]);
        return root;
    }

    static SceneObject Laser(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Laser", at, heading, ShowcaseModels.Laser());
        // The beam is built before the animators because the LaserBeam and both sets of effects
        // are given this one object.
        var beam = root.CreateChild("Laser Line");
        var line = beam.AddComponent<LineRenderer>();
        // Two points, for the two ends that the LaserBeam is given below.
        line.PositionCount = 2;
        line.StartWidth = 0.16f;
        line.EndWidth = 0.06f;
        line.StartColor = Color.FromHex("#ff4d4d");
        line.EndColor = Color.FromHex("#ff9a9a").WithAlpha(0.5f);
        beam.SetActive(false);
        // On the root and not on the beam object, which starts inactive and would keep a component
        // of its own from running.
        var drawn = root.AddComponent<LaserBeam>();
        drawn.LaserOrigin = m.Transform("Beam Start");
        drawn.LaserEnd = m.Transform("Beam End");
        drawn.laserBeam = beam;

        var body = Animate(root, ShowcaseClips.Body("Laser", ShowcaseClips.LaserDemo("Head Pivot", 2.8f)));
        // The body's effects need the beam as well as the emitter's, so that the demo can show it
        // without the gun firing.
        Voiced(Effects(root, root, alternate: false), root).beam = beam;
        var emitter = m["Emitter"];
        var gunAnim = Animate(emitter, ShowcaseClips.Gun("Laser Emitter", null, ShowcaseClips.LaserShot("Lens Tube", 0.5f)));
        Voiced(Effects(emitter, root, alternate: false), root).beam = beam;
        var t = root.AddComponent<simpleFireLaser>();
        // This component takes both animators: the body's here and the emitter's below.
        t.ThisAnim = body;
        t.firingAnimation = gunAnim;
        t.FiringSound = LaserHum;
        t.stopfiringSound = SpinDown;
        return root;
    }

    static SceneObject RocketPod(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Rocket Pod", at, heading, ShowcaseModels.RocketPod());
        var body = Animate(root, ShowcaseClips.Body("Rocket Pod", ShowcaseClips.PodDemo("Rack Pivot", 2.2f)));
        var rack = root.AddComponent<RocketFire>();
        rack.anim = body;
        // Columns times rows, so the loop follows the model's grid without a count of its own.
        for (int k = 0; k < ShowcaseModels.RocketColumns * ShowcaseModels.RocketRows; k++)
        {
            string name = ShowcaseModels.RocketName(k);
            var node = m[name];
            var exhaust = m[name + " Exhaust"];
            ShowcaseScene.Glow(exhaust, ShowcaseModels.Fire, 0.7f);
            // The smoke trails from the rocket's tail, backwards.
            var trail = exhaust.CreateChild("Trail", new(0f, 0.2f, 0f));
            // A quarter turn about x, which points the emitter's direction out of the tail.
            trail.Transform.LocalEulerAngles = new(90f, 0f, 0f);
            // Plays on awake but hangs under the exhaust, so showing the exhaust brings flame and
            // smoke together with a single switch.
            Emitter(trail, Smoke, 0.25f, 2f, 1f, 30f, playing: true);
            exhaust.SetActive(false);
            Spatial(node.AddComponent<AudioSource>()).Clip = SoundBank.Rocket;
            var r = node.AddComponent<Rocket>();
            r.speed = 18f;
            r.rocketExhaust = exhaust;
            // A short ripple: each rocket of a burst lights a little after the one before.
            r.timeToWaitBeforeLaunch = 0.6f;
            // Index order again, so the order of the list follows the numbering of the parts in
            // the grid.
            rack.RocketList.Add(r);
        }
        return root;
    }

    static SceneObject LightningTower(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Lightning Tower", at, heading, ShowcaseModels.LightningTower());
        var arcObject = root.CreateChild("Lightning Arc");
        var line = arcObject.AddComponent<LineRenderer>();
        line.Width = 0.13f;
        line.StartColor = Color.FromHex("#e8dcff");
        line.EndColor = Color.FromHex("#9fd8ff");
        // The renderer is disabled, where the laser's whole object is switched off: the
        // LightningArc lives on this same object and would go inactive with it.
        line.Enabled = false;
        var arc = arcObject.AddComponent<LightningArc>();
        arc.from = m.Transform("Arc From");
        arc.to = m.Transform("Arc To");
        arc.line = line;

        var body = Animate(root, ShowcaseClips.Body("Lightning Tower", ShowcaseClips.Crackle("Top Pivot", 2f, 7, loop: false)));
        // Body and coil effects share one arc, so either the demo or the firing clip can strike
        // it.
        Voiced(Effects(root, root, alternate: false), root).arc = arc;
        var coil = m["Coil"];
        var rings = Enumerable.Range(1, 4).Select(k => $"Coil Ring {k}").ToArray();
        var gunAnim = Animate(coil, ShowcaseClips.Gun("Tesla Coil", ShowcaseClips.CoilPulse(rings, 0.6f, 4)));
        Voiced(Effects(coil, root, alternate: false), root).arc = arc;
        var t = root.AddComponent<simpleFireLightning>();
        t.ThisAnim = body;
        t.firingAnimation = gunAnim;
        // Handed over explicitly; it is the same source that Voiced gave to both sets of effects
        // as their voice.
        t.audio = root.GetComponent<AudioSource>();
        t.FiringSound = Crackle;
        t.stopfiringSound = SpinDown;
        return root;
    }

    static SceneObject Cannon(Scene scene, Vector3 at, float heading)
    {
        var (root, m) = Root(scene, "Cannon", at, heading, ShowcaseModels.Cannon());
        // Set up like the grenade launcher, with larger figures for the heavier shot and its own
        // part, Barrel, sliding back.
        Animate(root, ShowcaseClips.Gun("Cannon", null, ShowcaseClips.HeavyShot("Barrel", "Gun Pivot", 0.7f, 0.55f, 7f)));
        root.GetComponent<AudioSource>()!.Clip = SoundBank.Cannon;
        var c = root.AddComponent<Cannon>();
        c.cannonFlash = m["Muzzle" + ShowcaseModels.FlashSuffix];
        c.grenadeSmoke = SmokePuff(m["Smoke"]);
        // The component's owner is the root it was added to, so this returns the same object as
        // the other methods do.
        return c.Owner;
    }

    /// <summary>A plain two-gun sentry of no station: its guns run while the fire key is held, wherever the camera is.</summary>
    public static SceneObject Sentry(Scene scene, Vector3 at, float heading)
    {
        // Called directly by the scene and absent from the station switch, so it takes no place in
        // the weapons array given to the controls.
        var (root, m) = Root(scene, "Sentry", at, heading, ShowcaseModels.Sentry());
        var guns = m["Guns"];
        // The guns' animator is the only one: there is no body controller, hence no demo or patrol
        // to play.
        var gunAnim = Animate(guns, ShowcaseClips.Gun("Sentry Guns", ShowcaseClips.Recoil("Twin Recoil", 0.2f, 0.1f, "Gun L", "Gun R")));
        GunEffects(guns, root, alternate: true);
        var t = root.AddComponent<simpleFire>();
        t.firingAnimation = gunAnim;
        t.FiringSound = GunLoop;
        t.stopfiringSound = SpinDown;
        return root;
    }
}
