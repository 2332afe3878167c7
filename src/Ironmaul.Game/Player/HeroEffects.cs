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

    readonly List<Collider> found = new();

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
            rb.AddExplosionForce(Force, Transform.Position, Radius, Upwards, ForceMode.Impulse);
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
        bool on = (s.IsName("Jump") && s.NormalizedTime > 0.85f) || (s.IsName("JumpAttack") && s.NormalizedTime > 0.6f);
        if (volume!.Enabled != on) volume.Enabled = on;
    }
}

/// <summary>Gives the hammer its solid head only while it is out of the hand (its body then simulated).</summary>
public class HammerFlight : Behaviour
{
    public Collider? solid;
    RigidBody? body;

    protected override void OnFirstFrame() => body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (body == null || !solid.Exists()) return;
        bool flying = !body.IsKinematic;
        if (solid!.Enabled != flying) solid.Enabled = flying;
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
        bool shown = hook.ropeThrown;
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
