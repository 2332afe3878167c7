using System.Numerics;
using System.Text.Json.Nodes;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A spawned impact (hammer punch, ground slam): a burst of particles and a push on the loose bodies
/// around it. The hero's own body is left alone.
/// </summary>
public class HeroImpact : Behaviour
{
    public int Particles = 40;
    public float Radius = 5f;
    public float Force = 600f;
    public float Upwards = 1.5f;
    /// <summary>The most speed the push gives any one body: the impulse that sends a soldier reeling
    /// would shoot a bin or a bullet off at hundreds of metres a second.</summary>
    public float MaxKick = 20f;

    // Room for the limbs of a ring of soldiers, from the first impact.
    readonly List<Collider> found = new(64);

    protected override void OnFirstFrame()
    {
        GetComponent<ParticleEmitter>()?.Emit(Particles);
        if (!(Force > 0f) || !(Radius > 0f)) return;
        var hero = Engine.FindWithTag(GameTags.Player);
        Physics.OverlapSphere(Transform.Position, Radius, found);
        foreach (var c in found)
        {
            var rb = c.AttachedRigidBody;
            if (rb == null || rb.IsKinematic) continue;
            if (hero != null && rb.Transform.IsChildOf(hero.Transform)) continue;
            if (rb.Owner.CompareTag(GameTags.Hammer)) continue;
            rb.AddExplosionForce(MathF.Min(Force, MaxKick * rb.Mass), Transform.Position, Radius, Upwards, ForceMode.Impulse);
        }
        found.Clear();
    }
}

/// <summary>A short burst of particles that removes its object once the burst has faded.</summary>
public class HeroBurst : Behaviour
{
    public int Particles = 16;
    public float Life = 1f;

    protected override void OnFirstFrame()
    {
        GetComponent<ParticleEmitter>()?.Emit(Particles);
        Destroy(Owner, Life);
    }
}

/// <summary>
/// Switches the hero's jump-attack volume on while a jump attack comes down, so what it sweeps
/// (props, helicopters) feels the slam.
/// </summary>
public class HammerJumpVolume : Behaviour
{
    public Animator? animator;
    public Collider? volume;

    protected override void OnPhysicsStep()
    {
        if (animator == null || !volume.Exists()) return;
        var s = animator.GetCurrentStateInfo(0);
        bool on = (s.IsName(HeroStates.Leap) && s.NormalizedTime > 0.85f) || (s.IsName(HeroStates.Slam) && s.NormalizedTime > 0.6f);
        if (volume!.Enabled != on) volume.Enabled = on;
    }
}

/// <summary>
/// Gives the hammer its solid head only while it is out of the hand (its body then simulated). In flight
/// the head's path from step to step is swept against the fixed world, so a fast throw close to a thin
/// wall stops at the wall instead of ending inside it or beyond; and a bright trail follows the head.
/// </summary>
public class HammerFlight : Behaviour
{
    public Collider? solid;
    /// <summary>The flight's trail; drawn only while the hammer is out of the hand.</summary>
    public LineRenderer? trail;
    /// <summary>Radius of the swept head.</summary>
    public float HeadRadius = 0.16f;
    /// <summary>Layers whose fixed colliders stop the head.</summary>
    public int WallMask = PhysicsWorld.AllLayers;
    public const int TrailPoints = 12;

    RigidBody? body;
    Vector3 lastHead;
    bool hadLast;
    readonly Vector3[] points = new Vector3[TrailPoints];
    int pointCount;
    readonly Func<Collider, bool> isWall = c => !c.IsTrigger && c.AttachedRigidBody == null;

    protected override void OnFirstFrame() => body = GetComponent<RigidBody>();

    Vector3 Head => solid.Exists() ? solid!.Transform.Position : Transform.Position;

    protected override void OnPhysicsStep()
    {
        if (body == null || !solid.Exists()) return;
        bool flying = !body.IsKinematic;
        if (solid!.Enabled != flying) solid.Enabled = flying;
        if (flying && hadLast) KeepOutOfWalls();
        lastHead = Head;
        hadLast = true;
    }

    /// <summary>
    /// Where the head went through a fixed collider since the last step, it is put back against it; and
    /// where the coming step's flight would carry it into one, it is stopped against it first.
    /// </summary>
    void KeepOutOfWalls()
    {
        var head = Head;
        var moved = head - lastHead;
        if (Sweep(lastHead, moved, out var free, out var n)) Stop(free - moved, n);
        GuardNextStep();
    }

    /// <summary>Stops the head against a wall that the coming step's flight would carry it into.</summary>
    void GuardNextStep()
    {
        var pending = body!.PendingVelocityChange;
        var v = body.Velocity + pending;
        if (!Sweep(Head, v * Time.FixedDeltaTime, out var free, out var n)) return;
        // Take it to the wall now and keep only the part of the flight along the wall.
        body.Position += free;
        float into = Vector3.Dot(v, n);
        if (into < 0f) body.Velocity = (v - n * into) * 0.3f - pending;
    }

    /// <summary>
    /// Called as the hammer leaves the hand: a head already past a wall (the hand swung into it) comes
    /// back to the thrower's side, and the first step of flight is guarded.
    /// </summary>
    public void Launched(Vector3 thrower)
    {
        body ??= GetComponent<RigidBody>();
        if (body == null || !solid.Exists()) return;
        var reach = Head - thrower;
        if (Sweep(thrower, reach, out var free, out var n)) Stop(free - reach, n);
        GuardNextStep();
        lastHead = Head;
        hadLast = true;
    }

    /// <summary>Sweeps the head along a move; on a wall, the part of the move short of it.</summary>
    bool Sweep(Vector3 from, Vector3 move, out Vector3 free, out Vector3 normal)
    {
        free = normal = Vector3.Zero;
        float len = move.Length();
        if (len < 1e-4f) return false;
        var dir = move / len;
        if (!Physics.SphereCast(from, HeadRadius, dir, out var hit, len, WallMask, isWall)) return false;
        free = dir * MathF.Max(hit.Distance - 0.02f, 0f);
        normal = hit.Normal;
        return true;
    }

    /// <summary>Moves the body by <paramref name="shift"/> and takes away what of its velocity runs into the wall.</summary>
    void Stop(Vector3 shift, Vector3 n)
    {
        body!.Position += shift;
        var v = body.Velocity;
        float into = Vector3.Dot(v, n);
        // Stopped at the wall: what ran into it is gone, a little of the rest slides on.
        if (into < 0f) body.Velocity = (v - n * into) * 0.3f;
    }

    protected override void OnAfterAnimation()
    {
        if (trail == null || body == null) return;
        if (body.IsKinematic)
        {
            pointCount = 0;
            if (trail.PositionCount != 0) trail.PositionCount = 0;
            return;
        }
        // Newest point first; the oldest falls off the end.
        int n = Math.Min(pointCount + 1, TrailPoints);
        for (int i = n - 1; i > 0; i--) points[i] = points[i - 1];
        points[0] = Head;
        pointCount = n;
        trail.SetPositions(points.AsSpan(0, pointCount));
    }
}

/// <summary>Draws the grappling hook's rope from the hand to the hook once it is out.</summary>
public class HookRope : Behaviour
{
    public WeaponHandler? hook;
    public Transform? hand;
    public LineRenderer? line;

    protected override void OnAfterAnimation()
    {
        if (line == null || !hook.Exists() || !hook!.RopeObj.Exists() || !hand.Exists()) return;
        bool shown = hook.ropeThrown && !hook.Stowed;
        line.PositionCount = shown ? 2 : 0;
        if (!shown) return;
        line.SetPosition(0, hand!.Position);
        line.SetPosition(1, hook.RopeObj!.Position);
    }
}

/// <summary>
/// Adds the active hero's health and position to the run report: inside the level controller's
/// "game" section when there is one, else as a section of its own.
/// </summary>
public class HeroReport : Behaviour
{
    public List<SceneObject> heroes = new();
    Func<JsonNode?>? wrapped, mine;
    string key = "";

    protected override void OnFirstFrame()
    {
        var sections = Engine.ReportSections;
        if (sections.TryGetValue("game", out var game))
        {
            wrapped = game;
            key = "game";
            mine = () =>
            {
                var node = wrapped() ?? new JsonObject();
                if (node is JsonObject o) o["hero"] = Hero();
                return node;
            };
        }
        else
        {
            key = "hero";
            mine = Hero;
        }
        sections[key] = mine;
    }

    protected override void OnDestroyed()
    {
        var sections = Engine.ReportSections;
        if (mine == null || !sections.TryGetValue(key, out var s) || s != mine) return;
        // Hand the section back only to a level controller that is still there.
        if (wrapped != null && GameHandler.handler.Exists()) sections[key] = wrapped;
        else sections.Remove(key);
    }

    SceneObject? ActiveHero()
    {
        foreach (var h in heroes) if (h.Exists() && h.ActiveInHierarchy) return h;
        return null;
    }

    JsonNode? Hero()
    {
        var hero = ActiveHero();
        if (hero == null) return new JsonObject { ["position"] = new JsonArray(0, 0, 0), ["hp"] = 0, ["alive"] = false, ["active"] = false };
        var p = hero.Transform.Position;
        var health = hero.GetComponent<HealthManager>();
        int hp = health?.hp ?? 0;
        return new JsonObject
        {
            ["name"] = hero.Name,
            ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            ["hp"] = hp,
            ["alive"] = health == null || hp > 0,
            ["hammerThrown"] = hero.GetComponent<MeleeWeaponHandler>()?.HammerThrown ?? false,
        };
        static double Round(float v) => Math.Round(v, 2);
    }
}
