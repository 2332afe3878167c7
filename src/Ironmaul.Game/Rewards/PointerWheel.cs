using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A prize wheel that spins freely under a fixed pointer: a spin gives it a random speed, friction slows
/// it, and at crawling speed the pointer's peg catches it and eases it into the middle of a segment. Only
/// then is the pointer's collider switched on, so its 2D contact is with the one segment it rests on; one
/// step later it is off again, so hiding and showing the wheel cannot touch (and pay) the segment twice.
/// The wheel's object carries the 2D body; its segments are tagged child colliders, numbered anticlockwise
/// from the one under the pointer at rest.
/// </summary>
public sealed class PointerWheel : Behaviour
{
    public enum WheelState { Idle, Spinning, Settling }

    /// <summary>The pointer's tip; off while the wheel turns.</summary>
    public Collider2D? Pointer;
    public int SegmentCount = 8;
    /// <summary>The segments' tags, in segment order (what each one pays).</summary>
    public List<string> Tags = new();
    /// <summary>Range of the starting speed, degrees per second.</summary>
    public float MinSpeed = 720f, MaxSpeed = 1260f;
    /// <summary>Friction, degrees per second squared.</summary>
    public float Deceleration = 300f;
    /// <summary>Below this speed the peg catches the wheel.</summary>
    public float CatchSpeed = 40f;

    public WheelState State { get; private set; }
    /// <summary>The wheel's angle about z, degrees, anticlockwise positive; kept within one turn.</summary>
    public float Angle { get; private set; }
    public float AngularVelocity { get; private set; }
    /// <summary>The segment under the pointer after the last spin, or -1 before the first.</summary>
    public int SettledSegment { get; private set; } = -1;
    /// <summary>Called with the settled segment's index once the wheel rests.</summary>
    public event Action<int>? Settled;

    public bool IsIdle => State == WheelState.Idle;
    // The pointer touched the settled segment in the step it came on; it goes off in the next one.
    bool pointerLive;
    float SegmentAngle => 360f / Math.Max(1, SegmentCount);

    /// <summary>The segment nearest the pointer for a wheel angle.</summary>
    public int SegmentAt(float angle)
    {
        // A segment i sits at i·step anticlockwise on the wheel, so the pointer sees it when the wheel is at −i·step.
        int i = (int)MathF.Round(-angle / SegmentAngle);
        return ((i % SegmentCount) + SegmentCount) % SegmentCount;
    }

    /// <summary>Starts the wheel turning clockwise; refused while it still turns.</summary>
    public bool Spin()
    {
        if (State != WheelState.Idle) return false;
        if (Pointer != null) Pointer.Enabled = false;
        AngularVelocity = -Random.Range(MinSpeed, MaxSpeed);
        State = WheelState.Spinning;
        return true;
    }

    protected override void OnPhysicsStep()
    {
        if (pointerLive)
        {
            pointerLive = false;
            if (Pointer != null) Pointer.Enabled = false;
        }
        if (State == WheelState.Idle) return;
        float dt = Time.DeltaTime;
        if (State == WheelState.Spinning)
        {
            AngularVelocity = MathX.MoveTowards(AngularVelocity, 0f, Deceleration * dt);
            if (MathF.Abs(AngularVelocity) <= CatchSpeed) State = WheelState.Settling;
            Turn(AngularVelocity * dt);
        }
        else
        {
            // The peg pulls the wheel into the segment it is in, never faster than it was caught.
            float target = -SegmentAt(Angle) * SegmentAngle;
            float error = MathX.Wrap180(target - Angle);
            AngularVelocity = Math.Clamp(error * 6f, -CatchSpeed, CatchSpeed);
            if (MathF.Abs(error) < 0.05f)
            {
                Turn(error);
                AngularVelocity = 0f;
                State = WheelState.Idle;
                SettledSegment = SegmentAt(Angle);
                if (Pointer != null) Pointer.Enabled = true;
                pointerLive = true;
                Settled?.Invoke(SettledSegment);
            }
            else Turn(AngularVelocity * dt);
        }
    }

    void Turn(float degrees)
    {
        Angle = MathX.Wrap180(Angle + degrees);
        Transform.LocalRotation = MathX.Euler(0f, 0f, Angle);
    }

    /// <summary>Builds a wheel rig under <paramref name="parent"/>: the wheel with one tagged box per segment and a pointer above it.
    /// Returns the wheel; its <see cref="Pointer"/> carries <paramref name="pointerBehaviour"/>.</summary>
    public static PointerWheel Build<TPointer>(Transform parent, string name, Vector3 at, IReadOnlyList<string> tags, out TPointer pointerBehaviour)
        where TPointer : Behaviour, new()
    {
        var rig = parent.Owner.CreateChild(name + " Rig", at);
        var wheelObject = rig.CreateChild(name);
        wheelObject.AddComponent<RigidBody2D>();
        var wheel = wheelObject.AddComponent<PointerWheel>();
        wheel.SegmentCount = tags.Count;
        wheel.Tags = new List<string>(tags);
        float step = 360f / tags.Count;
        // Boxes from half to full radius; narrow enough that only the one the tip sits in can touch it.
        const float tipRadius = 0.05f, tipHeight = 0.85f;
        float halfWidth = tipHeight * MathF.Sin(step * MathF.PI / 180f) * 0.6f - tipRadius;
        for (int i = 0; i < tags.Count; i++)
        {
            float a = i * step * MathF.PI / 180f;
            var seg = wheelObject.CreateChild("Segment " + i + " " + tags[i], new Vector3(-MathF.Sin(a) * 0.75f, MathF.Cos(a) * 0.75f, 0f));
            seg.Tag = tags[i];
            seg.Transform.LocalRotation = MathX.Euler(0f, 0f, i * step);
            var box = seg.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2f * halfWidth, 0.5f);
            box.IsTrigger = true;
        }
        var pointer = rig.CreateChild(name + " Pointer", new Vector3(0f, tipHeight, 0f));
        var tip = pointer.AddComponent<CircleCollider2D>();
        tip.Radius = tipRadius;
        tip.IsTrigger = true;
        tip.Enabled = false;
        pointerBehaviour = pointer.AddComponent<TPointer>();
        wheel.Pointer = tip;
        return wheel;
    }
}
