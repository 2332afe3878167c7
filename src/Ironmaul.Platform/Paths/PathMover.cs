using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>What a path mover does at the last waypoint.</summary>
public enum PathLoop
{
    /// <summary>Go on to the first waypoint and round again.</summary>
    Loop,
    /// <summary>Turn back and walk the waypoints in reverse, then forward again.</summary>
    PingPong,
    /// <summary>Stop at the last waypoint.</summary>
    Once,
}

/// <summary>
/// Moves its object along waypoints at a steady speed. On an object with a kinematic rigid body it moves
/// in the physics steps through <see cref="RigidBody.MovePosition"/> (so the physics world sees a real
/// velocity), otherwise every frame by setting the transform. It starts on <see cref="StartMoving"/>
/// (or by itself with <see cref="PlayOnStart"/>); <see cref="Stop"/> is for good, <see cref="Pause"/>
/// keeps its place for <see cref="Resume"/>. A disabled mover does nothing.
/// </summary>
public sealed class PathMover : Behaviour
{
    enum State { Idle, Playing, Paused, Stopped, Finished }

    State state;
    int index;
    int direction = 1;
    bool resting;
    RigidBody? body;

    /// <summary>Waypoints in world space (used when <see cref="WaypointTransforms"/> is empty).</summary>
    public List<Vector3> Waypoints { get; set; } = new();
    /// <summary>Waypoint objects, followed where they are now; these win over <see cref="Waypoints"/>.</summary>
    public List<Transform> WaypointTransforms { get; set; } = new();
    /// <summary>Metres per second along the path.</summary>
    public float Speed { get; set; } = 5f;
    public PathLoop Loop { get; set; } = PathLoop.Loop;
    /// <summary>Turn the object to face the way it moves.</summary>
    public bool FaceAlongPath { get; set; } = true;
    /// <summary>Degrees per second of that turn; 0 or less turns at once.</summary>
    public float TurnSpeed { get; set; } = 180f;
    /// <summary>Start by itself on the first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Called with a waypoint's index each time the object reaches it.</summary>
    public Action<int>? WaypointReached { get; set; }
    /// <summary>Called when a <see cref="PathLoop.Once"/> path reaches its last waypoint.</summary>
    public Action? Finished { get; set; }

    /// <summary>Moving along the path now (started, not paused, stopped or finished).</summary>
    public bool IsPlaying => state == State.Playing;
    public bool IsPaused => state == State.Paused;
    /// <summary>Stopped for good (until started anew).</summary>
    public bool IsStopped => state == State.Stopped;
    /// <summary>A <see cref="PathLoop.Once"/> path that reached its end.</summary>
    public bool IsFinished => state == State.Finished;
    /// <summary>The waypoint the object is heading for (or stands at, once finished).</summary>
    public int CurrentWaypoint => index;
    public int WaypointCount => WaypointTransforms.Count > 0 ? WaypointTransforms.Count : Waypoints.Count;

    /// <summary>Starts from the beginning: the object heads from where it stands to the first waypoint.</summary>
    public void StartMoving()
    {
        index = 0;
        direction = 1;
        resting = false;
        state = State.Playing;
    }

    public void Play() => StartMoving();

    /// <summary>Ends the movement for good: neither resume nor anything else moves it again until
    /// <see cref="StartMoving"/> starts the path anew.</summary>
    public void Stop() => state = State.Stopped;

    /// <summary>Halts, keeping the place on the path.</summary>
    public void Pause()
    {
        if (state == State.Playing) state = State.Paused;
    }

    /// <summary>Continues a paused path; does nothing otherwise (a stopped path stays stopped).</summary>
    public void Resume()
    {
        if (state == State.Paused) state = State.Playing;
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnStart && state == State.Idle) StartMoving();
    }

    protected internal override void OnPhysicsStep()
    {
        var rb = Body();
        if (rb != null && rb.IsKinematic) Step(Time.DeltaTime, rb);
    }

    protected internal override void OnFrame()
    {
        var rb = Body();
        if (rb == null || !rb.IsKinematic) Step(Time.DeltaTime, null);
    }

    RigidBody? Body()
    {
        if (body == null || body.IsDestroyed) body = GetComponent<RigidBody>();
        return body;
    }

    Vector3 WaypointAt(int i, Vector3 fallback)
    {
        if (WaypointTransforms.Count > 0)
        {
            var t = WaypointTransforms[i];
            return t.Exists() ? t.Position : fallback;
        }
        return Waypoints[i];
    }

    void Step(float dt, RigidBody? rb)
    {
        int count = WaypointCount;
        if (state != State.Playing || count == 0 || dt <= 0f) return;
        if (index >= count) index = count - 1;
        float speed = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f;
        var start = rb != null ? rb.Position : Transform.Position;
        var pos = start;
        float left = speed * dt;
        // Each pass reaches a waypoint or uses up the step; a path of coincident points cannot spin.
        for (int guard = count * 2 + 2; guard > 0 && state == State.Playing; guard--)
        {
            var target = WaypointAt(index, pos);
            var to = target - pos;
            float len = to.Length();
            if (len > left)
            {
                if (len > 1e-9f) pos += to * (left / len);
                resting = false;
                break;
            }
            // A one-point path is reached once; the object then rests on it (and follows it if it moves).
            if (count == 1 && resting && len < 1e-6f) break;
            pos = target;
            left -= len;
            Reached();
            if (count == 1) { resting = true; break; }
        }
        if (!MathX.IsFinite(pos)) return;

        Quaternion rot = rb != null ? rb.Rotation : Transform.Rotation;
        bool turn = false;
        if (FaceAlongPath)
        {
            var heading = pos - start;
            if (heading.LengthSquared() < 1e-10f && state == State.Playing) heading = WaypointAt(index, pos) - pos;
            if (heading.LengthSquared() > 1e-10f)
            {
                var want = MathX.LookRotation(heading, Vector3.UnitY);
                rot = TurnSpeed > 0f ? MathX.RotateTowards(rot, want, TurnSpeed * dt) : want;
                turn = true;
            }
        }

        if (rb != null)
        {
            rb.MovePosition(pos);
            if (turn) rb.MoveRotation(rot);
        }
        else
        {
            if (pos != start) Transform.Position = pos;
            if (turn) Transform.Rotation = rot;
        }
    }

    void Reached()
    {
        int reached = index;
        int count = WaypointCount;
        switch (Loop)
        {
            case PathLoop.Loop:
                index = (index + 1) % count;
                break;
            case PathLoop.PingPong:
                if (count > 1)
                {
                    if (index + direction >= count || index + direction < 0) direction = -direction;
                    index += direction;
                }
                break;
            default:
                if (index >= count - 1) state = State.Finished;
                else index++;
                break;
        }
        WaypointReached?.Invoke(reached);
        if (state == State.Finished) Finished?.Invoke();
    }

    internal override void OnCloned()
    {
        body = null;
        // A spawned copy starts afresh; its owner starts it (or PlayOnStart does).
        state = State.Idle;
        index = 0;
        direction = 1;
    }
}
