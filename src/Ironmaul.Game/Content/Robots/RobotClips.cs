/*
 * Poses a robot for one moment of a clip. A clip method takes normalised time t, works out joint
 * angles in degrees and a hip offset, and writes them to the ClipPose by joint name. Looping
 * motion comes from sines of t; one-off actions read keyed curves at t, and often derive leg bend
 * from hip height. Idle, Walk and Run also read hero parameters from the pose and hand over to
 * Crouched when Crouch is set. Nothing is remembered between calls, so the same t and parameters
 * give the same pose.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The robots' clips: pose functions of normalised time, keyed motion as curves.</summary>
public static partial class Robots
{
    /// <summary>
    /// One full turn in radians, so Sin(t * Tau) completes exactly one cycle as t goes from 0 to 1
    /// and a looping clip ends on the pose it began with.
    /// </summary>
    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Shared low pose for Idle, Walk and Run. The stride, in degrees, is added to one thigh and
    /// taken from the other, so they swing in opposition about -70: a stride of 18 gives -52 on the
    /// left and -88 on the right, and 0 holds them level.
    /// </summary>
    static void Crouched(ClipPose p, float stride)
    {
        p.SetOffset("Hips", new Vector3(0f, -0.42f, 0f));
        p.SetEuler("Torso", 18f, 0f, 0f);
        p.SetEuler("Leg L", -70f + stride, 0f, 0f);
        p.SetEuler("Leg R", -70f - stride, 0f, 0f);
        p.SetEuler("Shin L", 100f, 0f, 0f);
        p.SetEuler("Shin R", 100f, 0f, 0f);
        p.SetEuler("Arm L", -30f, 0f, -10f);
        p.SetEuler("Arm R", -40f, 0f, 10f);
    }

    static void Idle(ClipPose p, float t)
    {
        // Returning here keeps the upright values below from being written on top of the crouch.
        // Turn is not read on this path.
        if (p.GetBool(HeroParams.Crouch)) { Crouched(p, 0f); return; }
        float b = MathF.Sin(t * Tau);
        // Breathing: one sine drives hips, torso, head and arms, so they rise and settle together.
        // The hips move by no more than 0.015 either way.
        p.SetOffset("Hips", new Vector3(0f, b * 0.015f, 0f));
        p.SetEuler("Torso", 2f + b * 1.5f, p.GetFloat(HeroParams.Turn) * 12f, 0f);
        p.SetEuler("Head", -2f - b, 0f, 0f);
        p.SetEuler("Arm L", -4f, 0f, -8f - b * 2f);
        p.SetEuler("Arm R", -12f, 0f, 8f + b * 2f);
    }

    static void Walk(ClipPose p, float t)
    {
        float s = MathF.Sin(t * Tau), c = MathF.Cos(t * Tau);
        // The stride follows the same sine as the upright walk, so crouching changes the pose but
        // not the length of the cycle.
        if (p.GetBool(HeroParams.Crouch)) { Crouched(p, s * 18f); return; }
        // Abs(c) peaks twice per cycle, giving one bob per step: the offset is 0.01 at t = 0 and
        // 0.5, and -0.04 at t = 0.25 and 0.75.
        p.SetOffset("Hips", new Vector3(0f, -0.04f + MathF.Abs(c) * 0.05f, 0f));
        p.SetEuler("Hips", 0f, s * 6f, 0f);
        // The torso twists against the hips to balance the stride, and Turn adds a steady yaw on
        // top: a Turn of 0.5 adds 6 degrees.
        p.SetEuler("Torso", 5f, -s * 8f + p.GetFloat(HeroParams.Turn) * 12f, 0f);
        p.SetEuler("Leg L", -s * 30f, 0f, 0f);
        p.SetEuler("Leg R", s * 30f, 0f, 0f);
        // Max keeps each knee from bending the wrong way and gives each shin its own half of the
        // cycle. The left one bends beyond 8 only for t between 0.25 and 0.75, reaching 43 at 0.5;
        // the right one takes the other half.
        p.SetEuler("Shin L", 8f + MathF.Max(0f, -c) * 35f, 0f, 0f);
        p.SetEuler("Shin R", 8f + MathF.Max(0f, c) * 35f, 0f, 0f);
        p.SetEuler("Arm L", s * 25f, 0f, -8f);
        p.SetEuler("Arm R", -10f - s * 15f, 0f, 8f);
    }

    /// <summary>
    /// Built like Walk with wider swings, a deeper forward lean and bent forearms. The legs swing
    /// 55 degrees either side of -10, so the left thigh runs from -65 at t = 0.25 to 45 at t =
    /// 0.75.
    /// </summary>
    static void Run(ClipPose p, float t)
    {
        float s = MathF.Sin(t * Tau), c = MathF.Cos(t * Tau);
        if (p.GetBool(HeroParams.Crouch)) { Crouched(p, s * 25f); return; }
        p.SetOffset("Hips", new Vector3(0f, -0.06f + MathF.Abs(c) * 0.1f, 0f));
        p.SetEuler("Hips", 0f, s * 10f, 0f);
        p.SetEuler("Torso", 16f, -s * 14f + p.GetFloat(HeroParams.Turn) * 15f, 0f);
        p.SetEuler("Head", -10f, 0f, 0f);
        p.SetEuler("Leg L", -s * 55f - 10f, 0f, 0f);
        p.SetEuler("Leg R", s * 55f - 10f, 0f, 0f);
        p.SetEuler("Shin L", 20f + MathF.Max(0f, -c) * 75f, 0f, 0f);
        p.SetEuler("Shin R", 20f + MathF.Max(0f, c) * 75f, 0f, 0f);
        p.SetEuler("Arm L", s * 50f, 0f, -12f);
        p.SetEuler("Arm R", -25f - s * 35f, 0f, 12f);
        p.SetEuler("Forearm L", -60f, 0f, 0f);
        p.SetEuler("Forearm R", -50f, 0f, 0f);
    }

    static void Rise(ClipPose p, float t)
    {
        // Reduces JumpLeg to its sign, with 0 counting as positive. A positive lead puts the left
        // thigh at -60 and the right at -24; a negative one swaps them. The rest of the pose is
        // the same either way and holds still for all t.
        float lead = p.GetFloat(HeroParams.JumpLeg) >= 0f ? 1f : -1f;
        p.SetEuler("Torso", 8f, 0f, 0f);
        p.SetEuler("Leg L", -60f * (lead > 0 ? 1f : 0.4f), 0f, 0f);
        p.SetEuler("Leg R", -60f * (lead > 0 ? 0.4f : 1f), 0f, 0f);
        p.SetEuler("Shin L", 85f, 0f, 0f);
        p.SetEuler("Shin R", 70f, 0f, 0f);
        p.SetEuler("Arm L", -150f, 0f, -15f);
        p.SetEuler("Arm R", -110f, 0f, 15f);
    }

    static void Fall(ClipPose p, float t)
    {
        // A slow flail of 6 degrees either way. The arms take it with opposite signs so they open
        // and close as mirror images: at t = 0.25 they stand at -66 and 66.
        float w = MathF.Sin(t * Tau) * 6f;
        p.SetEuler("Torso", -4f, 0f, 0f);
        p.SetEuler("Leg L", -20f + w, 0f, 0f);
        p.SetEuler("Leg R", -5f - w, 0f, 0f);
        p.SetEuler("Shin L", 25f, 0f, 0f);
        p.SetEuler("Shin R", 15f, 0f, 0f);
        p.SetEuler("Arm L", -40f, 0f, -60f - w);
        p.SetEuler("Arm R", -40f, 0f, 60f + w);
    }

    /// <summary>
    /// Keys are (time, value) pairs. The five curves of this clip share key times: raised at 0.35,
    /// struck at 0.55, dragged until 0.8, recovered at 1. Retiming one means moving the same key in
    /// the others, or arms, torso and hips fall out of step.
    /// </summary>
    static readonly Curve M1Arm = new((0f, -10f), (0.35f, -195f), (0.55f, -60f), (0.8f, -55f), (1f, -15f));
    static readonly Curve M1Reach = new((0f, -20f), (0.35f, -30f), (0.55f, 0f), (0.8f, 0f), (1f, -15f));
    static readonly Curve M1Torso = new((0f, 0f), (0.35f, -14f), (0.55f, 28f), (0.8f, 24f), (1f, 3f));
    static readonly Curve M1Hips = new((0f, 0f), (0.35f, 0.05f), (0.55f, -0.3f), (0.8f, -0.28f), (1f, 0f));
    /// <summary>
    /// The sideways drag comes from here: between 0.55 and 0.8 the yaw goes from 10 to -55 while
    /// the arm curve barely changes.
    /// </summary>
    static readonly Curve M1Yaw = new((0f, 0f), (0.35f, 25f), (0.55f, 10f), (0.8f, -55f), (1f, 0f));
    static void Melee1(ClipPose p, float t)
    {
        // Overhead smash with both hands, landing at chest height and dragged across the front from
        // right to left: a smash that only came down on the right hand's side missed anyone on the left.
        float arm = M1Arm[t];
        // Both arms close in towards the middle so the head lands in front of the chest.
        p.SetEuler("Arm R", arm, 0f, -14f);
        p.SetEuler("Arm L", arm * 0.9f, 0f, 14f);
        p.SetEuler("Forearm R", M1Reach[t], 0f, 0f);
        p.SetEuler("Forearm L", M1Reach[t] - 10f, 0f, 0f);
        p.SetEuler("Torso", M1Torso[t], M1Yaw[t], 0f);
        p.SetOffset("Hips", new Vector3(0f, M1Hips[t], 0f));
        // Turns hip drop into knee bend so the legs fold as the body sinks. At t = 0.55 the hips
        // are at -0.3, so bend is 60 and the left leg gets -46 with its shin at 54. The small rise
        // at 0.35 is clamped to no bend.
        float bend = MathF.Max(0f, -M1Hips[t]) * 200f;
        p.SetEuler("Leg L", -bend * 0.6f - 10f, 0f, 0f);
        p.SetEuler("Leg R", -bend * 0.3f + 15f, 0f, 0f);
        p.SetEuler("Shin L", bend * 0.9f, 0f, 0f);
        p.SetEuler("Shin R", bend * 0.7f + 10f, 0f, 0f);
    }

    static readonly Curve M2Twist = new((0f, 0f), (0.3f, 60f), (0.52f, -85f), (0.8f, -70f), (1f, 0f));
    static readonly Curve M2Raise = new((0f, 10f), (0.3f, 65f), (0.52f, 65f), (0.8f, 55f), (1f, 10f));
    static void Melee2(ClipPose p, float t)
    {
        // A flat swing from the right across the front, the head tipped down to chest height.
        float twist = M2Twist[t];
        // Torso and hips share one twist, the hips taking 35 percent of it, so the whole body
        // winds up to 60 and then swings through to -85 between 0.3 and 0.52.
        p.SetEuler("Torso", 6f, twist, 0f);
        p.SetEuler("Hips", 0f, twist * 0.35f, 0f);
        p.SetEuler("Arm R", -60f, 0f, M2Raise[t]);
        p.SetEuler("Forearm R", 60f, 0f, 0f);
        p.SetEuler("Arm L", -50f, 0f, -30f);
        p.SetEuler("Leg L", -25f, 0f, 0f);
        p.SetEuler("Leg R", 20f, 0f, 0f);
        p.SetEuler("Shin L", 30f, 0f, 0f);
        p.SetEuler("Shin R", 25f, 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, -0.1f, 0f));
    }

    /// <summary>
    /// Winds back 40 degrees, then turns through to 360 by t = 0.7. It stays at 360 because that
    /// faces the same way as 0; a last key of 0 would spin the robot back again.
    /// </summary>
    static readonly Curve M3Spin = new((0f, 0f), (0.2f, -40f), (0.7f, 360f), (1f, 360f));
    static readonly Curve M3Arm = new((0f, 10f), (0.2f, 45f), (0.7f, 50f), (1f, 10f));
    static readonly Curve M3Hop = new((0f, 0f), (0.2f, -0.15f), (0.45f, 0.15f), (0.7f, -0.1f), (1f, 0f));
    static void Melee3(ClipPose p, float t)
    {
        // A spinning sweep with the hammer held out at a soldier's chest height (the bent forearm tips the
        // head down), lifting a little off the ground halfway round.
        p.SetEuler("Hips", 0f, M3Spin[t], 0f);
        p.SetOffset("Hips", new Vector3(0f, M3Hop[t], 0f));
        p.SetEuler("Arm R", -80f, 0f, M3Arm[t]);
        p.SetEuler("Forearm R", 70f, 0f, 0f);
        p.SetEuler("Arm L", -20f, 0f, -70f);
        p.SetEuler("Torso", 10f, 0f, -8f);
        // Legs tuck only while the hop is above zero. At its peak of 0.15 tuck is 22.5, giving the
        // left leg -27.5 and its shin 37; during the dips it is 0.
        float tuck = MathF.Max(0f, M3Hop[t]) * 150f;
        p.SetEuler("Leg L", -tuck - 5f, 0f, -8f);
        p.SetEuler("Leg R", -tuck * 0.5f + 5f, 0f, 8f);
        p.SetEuler("Shin L", tuck * 1.2f + 10f, 0f, 0f);
        p.SetEuler("Shin R", tuck + 10f, 0f, 0f);
    }

    /// <summary>
    /// Arm, torso and twist all reverse between the keys at 0.5 and 0.67, which is the throw
    /// itself. Keep those two times equal across the three curves.
    /// </summary>
    static readonly Curve ThArm = new((0f, -10f), (0.5f, -205f), (0.67f, -85f), (0.85f, -70f), (1f, -20f));
    static readonly Curve ThTorso = new((0f, 0f), (0.5f, -18f), (0.67f, 24f), (1f, 4f));
    static readonly Curve ThTwist = new((0f, 0f), (0.5f, 35f), (0.67f, -20f), (1f, 0f));
    static void Throw(ClipPose p, float t)
    {
        // Wind up over the shoulder and hurl the hammer forward; the left hand points the way.
        p.SetEuler("Arm R", ThArm[t], 0f, 10f);
        p.SetEuler("Forearm R", -10f, 0f, 0f);
        p.SetEuler("Torso", ThTorso[t], ThTwist[t], 0f);
        p.SetEuler("Arm L", -85f, 0f, -10f);
        p.SetEuler("Forearm L", -5f, 0f, 0f);
        p.SetEuler("Leg L", -35f, 0f, 0f);
        p.SetEuler("Leg R", 25f, 0f, 0f);
        p.SetEuler("Shin L", 25f, 0f, 0f);
        p.SetEuler("Shin R", 20f, 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, -0.12f, 0f));
    }

    /// <summary>
    /// Ends where Punch begins: arms at -180, torso at -12 and hips at 0.3. Change these end values
    /// together with the first keys of Punch's curves, or the body jumps when one follows the
    /// other.
    /// </summary>
    static readonly Curve WuArms = new((0f, -10f), (0.7f, -175f), (1f, -180f));
    static readonly Curve WuHop = new((0f, 0f), (0.3f, -0.2f), (0.8f, 0.35f), (1f, 0.3f));
    static void WindUp(ClipPose p, float t)
    {
        float arms = WuArms[t];
        p.SetEuler("Arm R", arms, 0f, 8f);
        p.SetEuler("Arm L", arms, 0f, -8f);
        p.SetEuler("Torso", -12f * t, 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, WuHop[t], 0f));
        p.SetEuler("Leg L", -30f, 0f, 0f);
        p.SetEuler("Leg R", -10f, 0f, 0f);
        p.SetEuler("Shin L", 50f, 0f, 0f);
        p.SetEuler("Shin R", 30f, 0f, 0f);
    }

    static readonly Curve PuArms = new((0f, -180f), (0.4f, -40f), (0.8f, -40f), (1f, -15f));
    static readonly Curve PuHips = new((0f, 0.3f), (0.4f, -0.4f), (0.8f, -0.35f), (1f, 0f));
    static readonly Curve PuTorso = new((0f, -12f), (0.4f, 40f), (0.8f, 35f), (1f, 3f));
    static void Punch(ClipPose p, float t)
    {
        // The hammer comes down into the ground in front; the punch effect bursts where it lands.
        float arms = PuArms[t];
        p.SetEuler("Arm R", arms, 0f, 6f);
        p.SetEuler("Arm L", arms, 0f, -6f);
        p.SetEuler("Torso", PuTorso[t], 0f, 0f);
        float hips = PuHips[t];
        p.SetOffset("Hips", new Vector3(0f, hips, 0f));
        // Kneeling follows hip height, so it starts at 0 while the hips are still raised. At t =
        // 0.4 the drop of 0.4 gives 72: the left thigh goes to -64.8 and the right shin to 100.8.
        float kneel = MathF.Max(0f, -hips) * 180f;
        p.SetEuler("Leg L", -kneel * 0.9f, 0f, 0f);
        p.SetEuler("Leg R", kneel * 0.1f, 0f, 0f);
        p.SetEuler("Shin L", kneel, 0f, 0f);
        p.SetEuler("Shin R", kneel * 1.4f, 0f, 0f);
    }

    static readonly Curve CaArm = new((0f, -120f), (0.25f, -70f), (0.6f, -50f), (1f, -12f));
    static void Catch(ClipPose p, float t)
    {
        p.SetEuler("Arm R", CaArm[t], 0f, 15f);
        p.SetEuler("Forearm R", -25f, 0f, 0f);
        // The recoil fades in a straight line, from -8 and -10 at the start to nothing at t = 1.
        p.SetEuler("Torso", -8f * (1f - t), -10f * (1f - t), 0f);
        // Half a sine wave, using PI rather than Tau, dips the hips once to -0.06 at t = 0.5 and
        // has them back at 0 by the end.
        p.SetOffset("Hips", new Vector3(0f, -0.06f * MathF.Sin(t * MathF.PI), 0f));
    }

    /// <summary>
    /// Tips 8 degrees forward first, then goes over backwards. The last key stays at -88, so the
    /// clip ends lying down instead of returning to a stand.
    /// </summary>
    static readonly Curve DiFall = new((0f, 0f), (0.15f, 8f), (0.7f, -86f), (1f, -88f));
    /// <summary>
    /// The rise from -0.72 to -0.68 and back down to -0.74 is a small bounce after the body lands
    /// at 0.7.
    /// </summary>
    static readonly Curve DiDrop = new((0f, 0f), (0.15f, -0.1f), (0.7f, -0.72f), (0.8f, -0.68f), (1f, -0.74f));
    static void Die(ClipPose p, float t)
    {
        // Knees give, then the robot topples onto its back.
        p.SetEuler("Hips", DiFall[t], 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, DiDrop[t], -0.2f * t));
        p.SetEuler("Head", -20f * t, 15f * t, 0f);
        p.SetEuler("Arm L", -20f, 0f, -70f * t);
        p.SetEuler("Arm R", -20f, 0f, 70f * t);
        p.SetEuler("Leg L", 60f * t, 0f, -10f * t);
        p.SetEuler("Leg R", 45f * t, 0f, 12f * t);
        p.SetEuler("Shin L", 30f * t, 0f, 0f);
        p.SetEuler("Shin R", 10f * t, 0f, 0f);
    }

    static readonly Curve HfBack = new((0f, 0f), (0.2f, -22f), (1f, 0f));
    static void HitFront(ClipPose p, float t)
    {
        // One curve scales the whole flinch, so all joints peak at t = 0.2 and recover together.
        // There k is -22: the head tips -17.6, the hips shift back by 0.132, and the arms' outward
        // 20 degrees shrink to about -2.
        float k = HfBack[t];
        p.SetEuler("Torso", k, 0f, k * 0.2f);
        p.SetEuler("Head", k * 0.8f, 0f, 0f);
        p.SetEuler("Arm L", k * 1.5f, 0f, -20f - k);
        p.SetEuler("Arm R", k * 1.5f, 0f, 20f + k);
        p.SetOffset("Hips", new Vector3(0f, k * 0.004f, k * 0.006f));
    }

    /// <summary>
    /// The knee folds to 90 while the thigh lifts, then straightens by 0.45 just as the thigh
    /// reaches -100. Those shared key times make the kick snap.
    /// </summary>
    static readonly Curve KiLeg = new((0f, 0f), (0.25f, -40f), (0.45f, -100f), (0.65f, -95f), (1f, 0f));
    static readonly Curve KiShin = new((0f, 0f), (0.25f, 90f), (0.45f, 0f), (0.65f, 5f), (1f, 0f));
    static void Kick(ClipPose p, float t)
    {
        p.SetEuler("Leg R", KiLeg[t], 0f, 0f);
        p.SetEuler("Shin R", KiShin[t], 0f, 0f);
        // Leans back in proportion to the raised leg as a counterweight: -20 degrees when the leg
        // is at -100.
        float lean = KiLeg[t] * 0.2f;
        p.SetEuler("Torso", lean, 0f, 0f);
        p.SetEuler("Leg L", 10f, 0f, 0f);
        p.SetEuler("Shin L", 15f, 0f, 0f);
        p.SetEuler("Arm L", -40f, 0f, -40f);
        p.SetEuler("Arm R", -30f, 0f, 45f);
    }

    /// <summary>
    /// Ends at -0.3, still crouched from the landing, rather than back at standing height.
    /// </summary>
    static readonly Curve LpHeight = new((0f, 0f), (0.12f, -0.35f), (0.45f, 2.6f), (0.75f, 2.8f), (0.95f, -0.35f), (1f, -0.3f));
    static readonly Curve LpArms = new((0f, -10f), (0.12f, 20f), (0.45f, -170f), (0.8f, -185f), (0.95f, -40f), (1f, -40f));
    static void Leap(ClipPose p, float t)
    {
        // The jump attack: crouch, leap high with the hammer raised, come down hammer first.
        float h = LpHeight[t];
        // Forward travel is tied to height and only counts above zero: 0.84 at a height of 2.8,
        // none during the crouch or landing.
        p.SetOffset("Hips", new Vector3(0f, h, 0.3f * MathF.Max(0f, h)));
        float arms = LpArms[t];
        p.SetEuler("Arm R", arms, 0f, 8f);
        p.SetEuler("Arm L", arms, 0f, -8f);
        // A step rather than a curve: the lean switches from back to forward during the descent,
        // ahead of the landing key at 0.95.
        p.SetEuler("Torso", t > 0.8f ? 30f : -10f, 0f, 0f);
        // Below zero the knees fold with the depth of the crouch, 70 at -0.35; at zero and above
        // they hold a fixed tuck of 40.
        float bend = h < 0f ? -h * 200f : 40f;
        p.SetEuler("Leg L", -bend * 0.8f, 0f, 0f);
        p.SetEuler("Leg R", -bend * 0.5f, 0f, 0f);
        p.SetEuler("Shin L", bend, 0f, 0f);
        p.SetEuler("Shin R", bend * 1.1f, 0f, 0f);
    }

    /// <summary>
    /// A shorter, lower hop than Leap with no forward travel, landing at 0.62 and back to standing
    /// height at the end.
    /// </summary>
    static readonly Curve SlHeight = new((0f, 0f), (0.15f, -0.25f), (0.4f, 1.2f), (0.62f, -0.35f), (1f, 0f));
    static readonly Curve SlArms = new((0f, -10f), (0.4f, -175f), (0.62f, -45f), (1f, -15f));
    static void Slam(ClipPose p, float t)
    {
        float h = SlHeight[t];
        p.SetOffset("Hips", new Vector3(0f, h, 0f));
        float arms = SlArms[t];
        p.SetEuler("Arm R", arms, 0f, 8f);
        p.SetEuler("Arm L", arms, 0f, -8f);
        // Switches to the forward lean between the top of the hop at 0.4 and the landing at 0.62;
        // move the threshold if those keys move.
        p.SetEuler("Torso", t > 0.55f ? 32f : -8f, 0f, 0f);
        // Same rule as in Leap with a steeper fold: landing at -0.35 gives 77, so the right shin
        // reaches 92.4.
        float bend = h < 0f ? -h * 220f : 30f;
        p.SetEuler("Leg L", -bend * 0.8f, 0f, 0f);
        p.SetEuler("Leg R", -bend * 0.4f, 0f, 0f);
        p.SetEuler("Shin L", bend, 0f, 0f);
        p.SetEuler("Shin R", bend * 1.2f, 0f, 0f);
    }
}
