/*
 * Lists the parts of eleven display weapons and a plain sentry as data: each table method is an
 * iterator that yields ModelPart values one by one, and nothing here creates scene objects. The
 * small private helpers shape a cube, cylinder, ball, flash or bare joint, and the tables combine
 * them. A part that names a parent is placed in that parent's frame, and every table yields a
 * parent before its children. Names are the contract with clips and effects, which find parts by
 * string, so a renamed part must be renamed there as well.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The showcase's weapons as part tables, each standing on its own root at the floor with its muzzle
/// towards +z. Parts that a clip moves are joints or named meshes the clips in <see cref="ShowcaseClips"/>
/// name; parts whose names end in " Flash" are muzzle flashes, built hidden and lit by the weapon's effects.
/// </summary>
public static class ShowcaseModels
{
    /// <summary>
    /// The leading space belongs to the suffix: the helper below turns "Muzzle L" into "Muzzle L
    /// Flash". Clips and effects must use the full name.
    /// </summary>
    public const string FlashSuffix = " Flash";

    static readonly Color Gunmetal = Color.FromHex("#4a5059");
    static readonly Color Steel = Color.FromHex("#9aa3ad");
    static readonly Color Dark = Color.FromHex("#2b2f36");
    static readonly Color Olive = Color.FromHex("#6b7d4f");
    static readonly Color Sand = Color.FromHex("#c9a96e");
    static readonly Color Signal = Color.FromHex("#c0392b");
    static readonly Color Paint = Color.FromHex("#e9edf2");
    static readonly Color Copper = Color.FromHex("#c87533");
    static readonly Color Lens = Color.FromHex("#5ee7ff");
    static readonly Color Orb = Color.FromHex("#b48cff");
    static readonly Color Tank = Color.FromHex("#d35400");
    /// <summary>The colour of a muzzle flash or an exhaust flame.</summary>
    public static readonly Color Fire = Color.FromHex("#ff9d2e");

    /// <summary>
    /// The position is the part's centre in its parent's frame, or in the model root's when no
    /// parent is given. Size is the full extent, so a box 0.9 high reaches 0.45 either way.
    /// </summary>
    static ModelPart Box(string name, Vector3 at, Vector3 size, Color c, string? parent = null) => ModelPart.Mesh(name, MeshKind.Cube, at, size, c, parent);
    static ModelPart Post(string name, Vector3 at, Vector3 size, Color c, string? parent = null) => ModelPart.Mesh(name, MeshKind.Cylinder, at, size, c, parent);
    /// <summary>A cylinder lying along the part's forward axis (a barrel, a tube).</summary>
    static ModelPart Barrel(string name, Vector3 at, float width, float length, Color c, string? parent = null) =>
        ModelPart.Mesh(name, MeshKind.Cylinder, at, new Vector3(width, length, width), c, parent).Turned(90f, 0f, 0f);
    static ModelPart Ball(string name, Vector3 at, Vector3 size, Color c, string? parent = null) => ModelPart.Mesh(name, MeshKind.Sphere, at, size, c, parent);
    /// <summary>
    /// Takes the name without the suffix and adds it. The ball is stretched by half along z, the
    /// firing line, so size 0.4 gives a flash 0.6 long. Unlike in the other helpers the parent is
    /// required, because a flash has to follow its gun.
    /// </summary>
    static ModelPart Flash(string name, Vector3 at, float size, string parent) =>
        ModelPart.Mesh(name + FlashSuffix, MeshKind.Sphere, at, new Vector3(size, size, size * 1.5f), Fire, parent);
    /// <summary>
    /// Has no mesh, size or colour, only a place and a turn. Moving it carries everything parented
    /// to it, which is how one clip track can move a whole assembly.
    /// </summary>
    static ModelPart Joint(string name, Vector3 at, string? parent = null) => ModelPart.Joint(name, at, parent);
    /// <summary>
    /// Centred at half its 0.5 height so it stands exactly on the floor, with its top at 0.5. Only
    /// the width varies between weapons.
    /// </summary>
    static ModelPart Plinth(float width, Color c) => Post("Base", new Vector3(0f, 0.25f, 0f), new Vector3(width, 0.5f, width), c) with { CastsShadow = true };

    // ---- 1: missile launcher ----
    public const int MissileCount = 4;
    /// <summary>Lowered, the rack lies forward so the missiles point at the horizon; the clip stands it up.</summary>
    public const float RackLowered = 78f;

    public static IEnumerable<ModelPart> MissileLauncher()
    {
        yield return Plinth(2.4f, Gunmetal);
        yield return Box("Mount", new(0f, 0.85f, 0f), new(1.4f, 0.7f, 1.6f), Olive);
        // The rack and missiles are modelled upright along this joint's y axis, and the turn tips
        // them over. At 78 degrees local up points almost along +z, about 12 degrees above the
        // horizon.
        yield return Joint("Rack Pivot", new(0f, 1.25f, -0.6f)).Turned(RackLowered, 0f, 0f);
        // Set back so its front face lies at z -0.15, just clear of the missiles, whose radius is
        // 0.14.
        yield return Box("Rack", new(0f, 1.05f, -0.22f), new(1.9f, 2.3f, 0.14f), Olive, "Rack Pivot");
        yield return Box("Rack Rail", new(0f, 0.12f, 0f), new(1.9f, 0.2f, 0.3f), Dark, "Rack Pivot");
        for (int k = 0; k < MissileCount; k++)
        {
            string m = MissileName(k);
            // Puts the missiles at x -0.66, -0.22, 0.22 and 0.66, resting on top of the rail at y
            // 0.22. The row is centred for four only; a fifth would stand at 1.1, beyond the
            // rack's half width of 0.95.
            yield return Joint(m, new(-0.66f + k * 0.44f, 0.22f, 0f), "Rack Pivot");
            yield return Post(m + " Body", new(0f, 0.8f, 0f), new(0.28f, 1.6f, 0.28f), Paint, m);
            yield return ModelPart.Mesh(m + " Nose", MeshKind.Cone, new(0f, 1.75f, 0f), new(0.28f, 0.32f, 0.28f), Signal, m);
            // Two thin plates cross to make four fins. Both carry the same name, so a lookup by
            // name cannot tell them apart.
            yield return Box(m + " Fin", new(0f, 0.18f, 0f), new(0.62f, 0.28f, 0.04f), Dark, m);
            yield return Box(m + " Fin", new(0f, 0.18f, 0f), new(0.04f, 0.28f, 0.62f), Dark, m);
            // Turned over so the cone's tip points away from the tail. Its base meets the bottom
            // of the body at y 0.
            yield return ModelPart.Mesh(m + " Exhaust", MeshKind.Cone, new(0f, -0.25f, 0f), new(0.26f, 0.5f, 0.26f), Fire, m).Turned(180f, 0f, 0f);
            // The quarter turn aims this joint's forward axis down the missile's own -y, out of
            // the tail, whatever way the rack or missile is leaning.
            yield return Joint(m + " Plume", new(0f, -0.1f, 0f), m).Turned(90f, 0f, 0f);
        }
    }

    /// <summary>
    /// Counts from zero but names from one: 0 gives "Missile 1". The index is not checked against
    /// MissileCount.
    /// </summary>
    public static string MissileName(int k) => $"Missile {k + 1}";

    // ---- 2: guardian ----
    public static IEnumerable<ModelPart> Guardian()
    {
        yield return Plinth(2.0f, Gunmetal);
        yield return Post("Column", new(0f, 1.0f, 0f), new(0.6f, 1.2f, 0.6f), Dark);
        yield return Joint("Head Pivot", new(0f, 1.85f, 0f));
        yield return Box("Head", Vector3.Zero, new(1.5f, 0.9f, 1.6f), Sand, "Head Pivot") with { CastsShadow = true };
        yield return Box("Visor", new(0f, 0.12f, 0.81f), new(1.1f, 0.22f, 0.05f), Lens, "Head Pivot");
        yield return Box("Crest", new(0f, 0.55f, -0.1f), new(0.3f, 0.2f, 1.2f), Dark, "Head Pivot");
        // A joint of its own under the head, so the pair of guns can be moved without disturbing
        // the head, while still turning with it.
        yield return Joint("Guns", new(0f, -0.15f, 0.5f), "Head Pivot");
        foreach (var (side, x) in new[] { ("L", -0.6f), ("R", 0.6f) })
        {
            yield return Barrel("Barrel " + side, new(x, 0f, 0.55f), 0.18f, 1.2f, Steel, "Guns");
            // Hangs from the guns joint and not from the barrel, so a barrel kicking back does not
            // drag its flash along.
            yield return Flash("Muzzle " + side, new(x, 0f, 1.3f), 0.4f, "Guns");
        }
    }

    // ---- 3: gatling ----
    public const int GatlingBarrels = 6;

    public static IEnumerable<ModelPart> Gatling()
    {
        yield return Plinth(2.2f, Gunmetal);
        yield return Box("Yoke", new(0f, 0.9f, 0f), new(1.6f, 0.8f, 0.8f), Olive);
        yield return Box("Ammo Box", new(0.95f, 1.2f, -0.1f), new(0.45f, 0.6f, 0.8f), Olive);
        yield return Joint("Gun Pivot", new(0f, 1.55f, 0f));
        yield return Box("Housing", new(0f, 0f, -0.2f), new(0.9f, 0.9f, 1.4f), Olive, "Gun Pivot") with { CastsShadow = true };
        yield return Joint("Gun", new(0f, 0f, 0.5f), "Gun Pivot");
        // Separate from "Gun" so the barrels and rings can spin about z while the housing and the
        // muzzle flash stay still.
        yield return Joint("Rotor", Vector3.Zero, "Gun");
        for (int k = 0; k < GatlingBarrels; k++)
        {
            // Spreads the barrels evenly round a circle, 60 degrees apart for six. Barrel 1 sits
            // at (0.22, 0) and barrel 2 at about (0.11, 0.19).
            float a = k * MathF.Tau / GatlingBarrels;
            yield return Barrel($"Barrel {k + 1}", new(0.22f * MathF.Cos(a), 0.22f * MathF.Sin(a), 0.9f), 0.12f, 1.8f, Steel, "Rotor");
        }
        yield return Barrel("Front Ring", new(0f, 0f, 1.5f), 0.66f, 0.08f, Dark, "Rotor");
        yield return Barrel("Rear Ring", new(0f, 0f, 0.25f), 0.66f, 0.1f, Dark, "Rotor");
        yield return Flash("Muzzle", new(0f, 0f, 2.05f), 0.7f, "Gun");
    }

    // ---- 4: drone ----
    public static IEnumerable<ModelPart> Drone()
    {
        yield return Plinth(1.6f, Gunmetal);
        yield return Joint("Hover", new(0f, 1.9f, 0f));
        yield return Box("Hull", Vector3.Zero, new(1.2f, 0.35f, 1.4f), Paint, "Hover") with { CastsShadow = true };
        yield return Ball("Dome", new(0f, 0.22f, 0.1f), new(0.7f, 0.4f, 0.7f), Lens, "Hover");
        // The two arms cross on the diagonals. Half of 2.7 is 1.35, which just reaches the rotors,
        // whose distance from the centre is about 1.34.
        yield return Box("Arm", Vector3.Zero, new(2.7f, 0.08f, 0.16f), Dark, "Hover").Turned(0f, 45f, 0f);
        yield return Box("Arm", Vector3.Zero, new(2.7f, 0.08f, 0.16f), Dark, "Hover").Turned(0f, -45f, 0f);
        for (int k = 0; k < 4; k++)
        {
            string r = $"Rotor {k + 1}";
            // The lowest bit of k picks left or right and k below 2 picks the rear pair, so rotors
            // 1 to 4 are rear left, rear right, front left and front right.
            var at = new Vector3(k % 2 == 0 ? -0.95f : 0.95f, 0.1f, k < 2 ? -0.95f : 0.95f);
            yield return Joint(r, at, "Hover");
            yield return Post(r + " Hub", Vector3.Zero, new(0.14f, 0.12f, 0.14f), Dark, r);
            yield return Box(r + " Blade", new(0f, 0.07f, 0f), new(0.95f, 0.03f, 0.12f), Steel, r);
            yield return Box(r + " Blade", new(0f, 0.07f, 0f), new(0.12f, 0.03f, 0.95f), Steel, r);
        }
        yield return Joint("Guns", new(0f, -0.3f, 0.45f), "Hover");
        foreach (var (side, x) in new[] { ("L", -0.3f), ("R", 0.3f) })
        {
            yield return Barrel("Gun " + side, new(x, 0f, 0.35f), 0.1f, 0.8f, Dark, "Guns");
            yield return Flash("Muzzle " + side, new(x, 0f, 0.85f), 0.28f, "Guns");
        }
    }

    // ---- 5: flame thrower ----
    public static IEnumerable<ModelPart> FlameThrower()
    {
        yield return Plinth(2.0f, Gunmetal);
        foreach (var (side, x) in new[] { ("L", -0.45f), ("R", 0.45f) })
        {
            yield return Post("Tank " + side, new(x, 1.1f, -0.5f), new(0.55f, 1.2f, 0.55f), Tank) with { CastsShadow = true };
            yield return Ball("Tank Cap " + side, new(x, 1.7f, -0.5f), new(0.55f, 0.3f, 0.55f), Tank);
        }
        yield return Box("Valve Block", new(0f, 0.75f, 0f), new(1.2f, 0.5f, 0.9f), Dark);
        yield return Joint("Nozzle Pivot", new(0f, 1.3f, 0.25f));
        yield return Box("Body", new(0f, 0f, 0.15f), new(0.6f, 0.5f, 1.0f), Dark, "Nozzle Pivot");
        yield return Barrel("Nozzle", new(0f, 0f, 1.0f), 0.26f, 0.9f, Steel, "Nozzle Pivot");
        yield return Barrel("Nozzle Tip", new(0f, 0f, 1.48f), 0.36f, 0.1f, Dark, "Nozzle Pivot");
        yield return Ball("Pilot Light", new(0f, -0.16f, 1.48f), new(0.1f, 0.1f, 0.1f), Fire, "Nozzle Pivot");
        // Placed just past the tip, which ends at 1.53, and under the pivot, so whatever burns
        // here follows the nozzle's sweep.
        yield return Joint("Flame", new(0f, 0f, 1.55f), "Nozzle Pivot");
    }

    // ---- 6: flak cannon ----
    public const int FlakBarrels = 4;

    public static IEnumerable<ModelPart> Flak()
    {
        yield return Plinth(2.6f, Olive);
        yield return Box("Seat", new(0f, 0.85f, -0.55f), new(0.7f, 0.5f, 0.5f), Dark);
        yield return Box("Shield", new(0f, 1.2f, 0.2f), new(1.9f, 0.9f, 0.08f), Olive);
        // A negative turn about x lifts the forward axis, so the barrels point 30 degrees above
        // the horizon.
        yield return Joint("Gun Pivot", new(0f, 1.35f, 0f)).Turned(-30f, 0f, 0f);
        yield return Box("Cradle", Vector3.Zero, new(1.2f, 0.55f, 1.0f), Olive, "Gun Pivot") with { CastsShadow = true };
        yield return Joint("Guns", new(0f, 0f, 0.3f), "Gun Pivot");
        for (int k = 0; k < FlakBarrels; k++)
        {
            // Fills a two by two block, upper pair first. The pattern holds four places: a fifth
            // barrel (k = 4) would land on the third one's spot.
            var at = new Vector3(k % 2 == 0 ? -0.32f : 0.32f, k < 2 ? 0.16f : -0.16f, 0f);
            yield return Barrel($"Barrel {k + 1}", at + new Vector3(0f, 0f, 0.95f), 0.11f, 1.9f, Steel, "Guns");
            yield return Flash($"Muzzle {k + 1}", at + new Vector3(0f, 0f, 2.0f), 0.35f, "Guns");
        }
    }

    // ---- 7: grenade launcher ----
    public static IEnumerable<ModelPart> GrenadeLauncher()
    {
        yield return Plinth(2.0f, Gunmetal);
        yield return Post("Post", new(0f, 0.8f, 0f), new(0.5f, 0.6f, 0.5f), Dark);
        yield return Joint("Gun Pivot", new(0f, 1.3f, 0f)).Turned(-20f, 0f, 0f);
        yield return Barrel("Drum", Vector3.Zero, 0.95f, 0.7f, Olive, "Gun Pivot") with { CastsShadow = true };
        yield return Box("Drum Band", Vector3.Zero, new(1.0f, 0.12f, 0.5f), Dark, "Gun Pivot");
        // Shares the pivot's origin and exists so the tube can recoil by itself; drum, flash and
        // smoke stay with "Gun Pivot". The tube starts at z 0.2, inside the drum, which hides its
        // rear end.
        yield return Joint("Tube Slide", Vector3.Zero, "Gun Pivot");
        yield return Barrel("Tube", new(0f, 0f, 0.8f), 0.38f, 1.2f, Dark, "Tube Slide");
        yield return Barrel("Tube Mouth", new(0f, 0f, 1.38f), 0.46f, 0.1f, Steel, "Tube Slide");
        yield return Flash("Muzzle", new(0f, 0f, 1.65f), 0.8f, "Gun Pivot");
        yield return Joint("Smoke", new(0f, 0f, 1.5f), "Gun Pivot");
    }

    // ---- 8: laser ----
    /// <summary>How far the beam reaches from the lens.</summary>
    public const float BeamReach = 40f;

    public static IEnumerable<ModelPart> Laser()
    {
        yield return Plinth(2.0f, Gunmetal);
        yield return Post("Neck", new(0f, 0.9f, 0f), new(0.4f, 0.8f, 0.4f), Dark);
        yield return Joint("Head Pivot", new(0f, 1.55f, 0f));
        yield return Ball("Head", Vector3.Zero, new(1.1f, 1.1f, 1.1f), Paint, "Head Pivot") with { CastsShadow = true };
        yield return Box("Fin", new(0f, 0f, -0.5f), new(0.08f, 0.9f, 0.6f), Dark, "Head Pivot");
        yield return Joint("Emitter", new(0f, 0f, 0.45f), "Head Pivot");
        yield return Barrel("Lens Tube", new(0f, 0f, 0.35f), 0.36f, 0.7f, Dark, "Emitter");
        yield return Ball("Lens", new(0f, 0f, 0.72f), new(0.3f, 0.3f, 0.14f), Signal, "Emitter");
        yield return Joint("Beam Start", new(0f, 0f, 0.8f), "Emitter");
        // Measured from the emitter's origin, as is the start at 0.8, so the beam spans 39.2. Both
        // ends share that parent and therefore swing together with the head.
        yield return Joint("Beam End", new(0f, 0f, BeamReach), "Emitter");
    }

    // ---- 9: rocket pod ----
    public const int RocketColumns = 4, RocketRows = 3;

    public static IEnumerable<ModelPart> RocketPod()
    {
        yield return Plinth(2.2f, Gunmetal);
        yield return Box("Mount", new(0f, 0.8f, 0f), new(1.0f, 0.6f, 1.0f), Dark);
        yield return Joint("Rack Pivot", new(0f, 1.55f, 0f)).Turned(-18f, 0f, 0f);
        yield return Box("Pod", Vector3.Zero, new(1.8f, 1.35f, 1.6f), Olive, "Rack Pivot") with { CastsShadow = true };
        for (int k = 0; k < RocketColumns * RocketRows; k++)
        {
            var at = RocketSlot(k);
            yield return Barrel($"Tube {k + 1}", new(at.X, at.Y, 0.79f), 0.3f, 0.04f, Dark, "Rack Pivot");
            string r = RocketName(k);
            // The rocket lies along this joint's z axis, unlike the missiles, which stand along y.
            // Body, nose and exhaust hang from it and move as one.
            yield return Joint(r, new(at.X, at.Y, 0.3f), "Rack Pivot");
            yield return Barrel(r + " Body", Vector3.Zero, 0.2f, 1.0f, Paint, r);
            yield return ModelPart.Mesh(r + " Nose", MeshKind.Cone, new(0f, 0f, 0.62f), new(0.2f, 0.25f, 0.2f), Signal, r).Turned(90f, 0f, 0f);
            yield return ModelPart.Mesh(r + " Exhaust", MeshKind.Cone, new(0f, 0f, -0.72f), new(0.2f, 0.45f, 0.2f), Fire, r).Turned(-90f, 0f, 0f);
        }
    }

    /// <summary>
    /// Fills rows from left to right, top row first; the integer division gives the row. Slot 0 is
    /// (-0.6, 0.4) and slot 6, column 2 of row 1, is (0.2, 0). The offsets centre a grid of four by
    /// three only.
    /// </summary>
    static Vector2 RocketSlot(int k) => new(-0.6f + k % RocketColumns * 0.4f, 0.4f - k / RocketColumns * 0.4f);

    public static string RocketName(int k) => $"Rocket {k + 1}";

    // ---- 10: lightning tower ----
    public static IEnumerable<ModelPart> LightningTower()
    {
        yield return Plinth(2.2f, Gunmetal);
        yield return Post("Column", new(0f, 1.2f, 0f), new(0.45f, 1.4f, 0.45f), Dark) with { CastsShadow = true };
        yield return Joint("Coil", new(0f, 0.7f, 0f));
        // Rings stack 0.3 apart and narrow by 0.1 each, from 0.95 down to 0.65. Each has its own
        // name so a clip can move them one at a time.
        for (int k = 0; k < 4; k++)
            yield return Post($"Coil Ring {k + 1}", new(0f, k * 0.3f, 0f), new(0.95f - k * 0.1f, 0.08f, 0.95f - k * 0.1f), Copper, "Coil");
        yield return Joint("Top Pivot", new(0f, 2.05f, 0f));
        yield return Post("Crown", Vector3.Zero, new(1.3f, 0.1f, 1.3f), Steel, "Top Pivot");
        yield return Ball("Orb", new(0f, 0.35f, 0f), new(0.9f, 0.9f, 0.9f), Orb, "Top Pivot");
        // Sits 0.3 off the pivot's axis, so the arc's starting point circles as the crown turns,
        // while "Arc To" has no parent and stays on the rod's tip.
        yield return Joint("Arc From", new(0f, 0.35f, 0.3f), "Top Pivot");
        // The grounding rod the arc strikes, out in front of the tower.
        yield return Post("Rod", new(0f, 0.9f, 3.4f), new(0.14f, 1.8f, 0.14f), Steel);
        yield return Ball("Rod Tip", new(0f, 1.85f, 3.4f), new(0.3f, 0.3f, 0.3f), Steel);
        yield return Joint("Arc To", new(0f, 1.85f, 3.4f));
    }

    // ---- 11: cannon ----
    public static IEnumerable<ModelPart> Cannon()
    {
        yield return Plinth(2.6f, Gunmetal);
        yield return Box("Carriage", new(0f, 0.95f, -0.1f), new(1.5f, 0.7f, 1.8f), Olive) with { CastsShadow = true };
        // The turn about z lays each cylinder's axis along x, making an upright wheel on either
        // side of the carriage.
        foreach (float x in new[] { -0.85f, 0.85f })
            yield return Post("Wheel", new(x, 0.85f, 0.3f), new(0.9f, 0.2f, 0.9f), Dark).Turned(0f, 0f, 90f);
        yield return Joint("Gun Pivot", new(0f, 1.5f, 0f)).Turned(-10f, 0f, 0f);
        yield return Box("Breech", new(0f, 0f, -0.35f), new(0.8f, 0.8f, 1.0f), Dark, "Gun Pivot");
        // Recoil joint for the tube and muzzle brake. The breech, flash and smoke hang from "Gun
        // Pivot", so they tilt with the gun but do not slide back with the barrel.
        yield return Joint("Barrel", Vector3.Zero, "Gun Pivot");
        yield return Barrel("Tube", new(0f, 0f, 1.4f), 0.42f, 2.6f, Steel, "Barrel");
        yield return Box("Muzzle Brake", new(0f, 0f, 2.75f), new(0.62f, 0.36f, 0.36f), Dark, "Barrel");
        yield return Flash("Muzzle", new(0f, 0f, 3.3f), 1.0f, "Gun Pivot");
        yield return Joint("Smoke", new(0f, 0f, 3.0f), "Gun Pivot");
    }

    // ---- the plain sentry by the entrance ----
    public static IEnumerable<ModelPart> Sentry()
    {
        yield return Post("Base", new(0f, 0.6f, 0f), new(0.8f, 1.2f, 0.8f), Dark) with { CastsShadow = true };
        yield return Box("Head", new(0f, 1.45f, 0f), new(0.8f, 0.5f, 0.9f), Sand);
        // The only joint here, level with the head's front face. The head itself hangs from the
        // root, so moving this joint shifts the guns and flashes alone.
        yield return Joint("Guns", new(0f, 1.45f, 0.45f));
        foreach (var (side, x) in new[] { ("L", -0.22f), ("R", 0.22f) })
        {
            yield return Barrel("Gun " + side, new(x, 0f, 0.35f), 0.1f, 0.7f, Steel, "Guns");
            yield return Flash("Muzzle " + side, new(x, 0f, 0.8f), 0.25f, "Guns");
        }
    }
}
