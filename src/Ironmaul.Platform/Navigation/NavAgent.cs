using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// Walks its object over the navigation grid of the active scene towards a destination, around the
/// static obstacles of <see cref="AreaMask"/>. It steps every frame on scaled time; it keeps the height
/// of its transform (no vertical navigation). With <see cref="UpdatePosition"/> off it only steers:
/// the object is moved by someone else (root motion) from <see cref="DesiredVelocity"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // The path: corners[0] is where it was planned from; the agent heads for corners[next].
    readonly List<Vector3> corners = new(16);
    int next;
    NavPathStatus status = NavPathStatus.Invalid;
    bool hasDestination, needsPlan, warnedDisabled;
    Vector3 destination;
    int plannedGoalCell = -1;
    int lastCell = int.MinValue;
    float speedNow;
    Vector3 desired, velocity;

    NavGrid? grid;
    int gridVersion = -1;
    NavBakeSettings gridSettings;

    /// <summary>Top speed in m/s.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>m/s² of speed gained (and, with <see cref="AutoBraking"/>, lost towards the end).</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops once the path left to walk is this short.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Slow down on the way in so as to stop at the stopping distance rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset { get; set; }
    /// <summary>Layers whose static colliders the agent walks around.</summary>
    public int AreaMask { get; set; } = ~0;
    /// <summary>Cell edge of the grid the agent plans on, in metres.</summary>
    public float CellSize { get; set; } = 0.5f;
    /// <summary>The agent moves its transform itself.</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>The agent turns its transform towards where it goes.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Halts the agent on its path; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going (its own position when it has no destination).</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Owner != null ? Transform.Position : destination;
        set => SetDestination(value);
    }

    /// <summary>The velocity the agent wants now; zero when stopped, disabled, without a path or
    /// within the stopping distance.</summary>
    public Vector3 DesiredVelocity => IsActiveAndEnabled && !IsStopped ? desired : Vector3.Zero;

    /// <summary>The velocity the agent moves at (its simulated one when it does not move itself).</summary>
    public Vector3 Velocity => IsActiveAndEnabled ? velocity : Vector3.Zero;

    public bool HasPath => corners.Count > 0 && hasDestination;
    public NavPathStatus PathStatus => HasPath ? status : NavPathStatus.Invalid;
    public IReadOnlyList<Vector3> Corners => corners;
    /// <summary>The corner the agent heads for.</summary>
    public Vector3 SteeringTarget => HasPath ? corners[Math.Min(next, corners.Count - 1)] : Transform.Position;

    /// <summary>Length of the path still to walk (on the ground plane); 0 without a path.</summary>
    public float RemainingDistance => HasPath ? Remaining(Transform.Position) : 0f;

    /// <summary>Full path searches this agent has run.</summary>
    internal int PlanCount { get; private set; }

    /// <summary>Sets the destination; false when it was ignored (agent disabled, or not a finite point).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            if (!warnedDisabled && Owner != null) Log.Warning("SetDestination called on a navigation agent that is not enabled; ignored", Owner);
            warnedDisabled = true;
            return false;
        }
        if (!MathX.IsFinite(target))
        {
            Log.Warning($"SetDestination called with {target}; ignored", Owner);
            return false;
        }
        destination = target;
        hasDestination = true;
        var g = CurrentGrid();
        int goalCell = g.ClampedCellIndex(target);
        if (!needsPlan && corners.Count > 0)
        {
            var (gx, gz) = g.CellOf(target);
            // Points beyond the grid share its border cells, so there the last leg is checked instead.
            if (goalCell == plannedGoalCell && g.InGrid(gx, gz))
            {
                // Same goal cell: only the end point moves.
                if (status == NavPathStatus.Complete) corners[^1] = OnGround(target);
                return true;
            }
            // A goal that the last leg can still see is reached by moving the end point, without a search.
            if (status == NavPathStatus.Complete && !g.IsBlocked(target))
            {
                var from = next >= corners.Count - 1 ? Transform.Position : corners[^2];
                if (g.HasLineOfSight(from, target, next >= corners.Count - 1))
                {
                    corners[^1] = OnGround(target);
                    plannedGoalCell = goalCell;
                    return true;
                }
            }
        }
        Plan(g);
        return true;
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        corners.Clear();
        plannedGoalCell = -1;
        needsPlan = false;
        desired = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once; a destination it had is planned for again from there.</summary>
    public bool Warp(Vector3 position)
    {
        if (!MathX.IsFinite(position)) return false;
        Transform.Position = position;
        speedNow = 0f;
        velocity = desired = Vector3.Zero;
        if (hasDestination) needsPlan = true;
        return true;
    }

    /// <summary>Bake settings of the grid this agent plans on.</summary>
    public NavBakeSettings GridSettings()
    {
        float floor = (Owner != null ? Transform.Position.Y : 0f) - BaseOffset;
        // Quantised, so agents standing a little higher or lower share one grid.
        floor = MathF.Round(floor / 0.25f) * 0.25f;
        return new NavBakeSettings
        {
            LayerMask = AreaMask,
            CellSize = CellSize,
            AgentRadius = Radius,
            AgentHeight = Height,
            FloorHeight = float.IsFinite(floor) ? floor : 0f,
        };
    }

    NavGrid CurrentGrid()
    {
        var nav = Engine.Navigation;
        if (grid == null || gridVersion != nav.Version || SettingsChanged())
        {
            gridSettings = GridSettings();
            var fresh = nav.GetGrid(gridSettings);
            gridVersion = nav.Version;
            // A new grid may block the old path: check it, and plan again if it does.
            if (grid != null && !ReferenceEquals(fresh, grid) && corners.Count > 0 && !PathClear(fresh)) needsPlan = true;
            grid = fresh;
        }
        return grid;
    }

    bool SettingsChanged()
    {
        var s = gridSettings;
        if (s.LayerMask != AreaMask || s.CellSize != CellSize || s.AgentRadius != Radius || s.AgentHeight != Height) return true;
        float ground = Transform.Position.Y - BaseOffset;
        return MathF.Abs(ground - s.FloorHeight) > 0.5f;
    }

    bool PathClear(NavGrid g)
    {
        if (!g.HasLineOfSight(Transform.Position, corners[Math.Min(next, corners.Count - 1)], true)) return false;
        for (int i = Math.Max(next, 1); i < corners.Count - 1; i++)
            if (!g.HasLineOfSight(corners[i], corners[i + 1])) return false;
        return true;
    }

    void Plan(NavGrid g)
    {
        var pos = Transform.Position;
        status = g.FindPath(pos, destination, corners);
        PlanCount++;
        next = corners.Count > 1 ? 1 : 0;
        plannedGoalCell = g.ClampedCellIndex(destination);
        lastCell = g.ClampedCellIndex(pos);
        needsPlan = false;
        if (status == NavPathStatus.Invalid) corners.Clear();
    }

    Vector3 OnGround(Vector3 p) => new(p.X, Transform.Position.Y, p.Z);

    float Remaining(Vector3 pos)
    {
        if (corners.Count == 0) return 0f;
        int i = Math.Min(next, corners.Count - 1);
        float sum = Flat(corners[i] - pos).Length();
        for (; i < corners.Count - 1; i++) sum += Flat(corners[i + 1] - corners[i]).Length();
        return sum;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    bool Beyond(Vector3 pos, int corner)
    {
        if (corner < 1) return false;
        var leg = Flat(corners[corner] - corners[corner - 1]);
        return Vector3.Dot(Flat(pos - corners[corner]), leg) > 0f;
    }

    protected internal override void OnActivate() => warnedDisabled = false;

    // The grid is fetched (baked at the scene's first ask for these settings) as the agent starts, not at
    // its first path: a tank's first hunt would otherwise bake a whole district's grid in the middle of play.
    protected internal override void OnFirstFrame() => CurrentGrid();

    protected internal override void OnDeactivate()
    {
        // What it planned no longer holds when it wakes up somewhere else; the destination does.
        speedNow = 0f;
        velocity = desired = Vector3.Zero;
        if (hasDestination) needsPlan = true;
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        desired = Vector3.Zero;
        if (!hasDestination)
        {
            speedNow = 0f;
            velocity = Vector3.Zero;
            return;
        }
        var g = CurrentGrid();
        var pos = Transform.Position;
        if (needsPlan) Plan(g);
        if (corners.Count == 0) { speedNow = 0f; velocity = Vector3.Zero; return; }

        if (!UpdatePosition)
        {
            // Someone else moves the object: a corner counts as passed once the object comes near it.
            // A corner also counts as passed once the object is beyond it along its leg.
            float reach = MathF.Max(0.3f, Radius);
            while (next < corners.Count - 1 && (Flat(corners[next] - pos).LengthSquared() <= reach * reach || Beyond(pos, next))) next++;
        }

        // Moved into a new cell (pushed, warped, walked by root motion): is the way on still open?
        int cell = g.ClampedCellIndex(pos);
        if (cell != lastCell)
        {
            lastCell = cell;
            if (!g.HasLineOfSight(pos, corners[next], true)) { Plan(g); if (corners.Count == 0) { speedNow = 0f; velocity = Vector3.Zero; return; } }
        }

        if (IsStopped)
        {
            speedNow = 0f;
            velocity = Vector3.Zero;
            return;
        }

        float remaining = Remaining(pos);
        float stop = MathF.Max(0f, StoppingDistance);
        float target = 0f;
        Vector3 dir = Vector3.Zero;
        if (remaining > stop + 1e-4f)
        {
            target = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f;
            float accel = Acceleration > 0f ? Acceleration : float.PositiveInfinity;
            if (AutoBraking && float.IsFinite(accel)) target = MathF.Min(target, MathF.Sqrt(2f * accel * (remaining - stop)));
            dir = MathX.NormalizedOrZero(Flat(corners[next] - pos));
            desired = dir * target;
        }
        float gain = Acceleration > 0f ? Acceleration * dt : float.PositiveInfinity;
        speedNow = target < speedNow ? target : MathF.Min(target, speedNow + gain);

        if (UpdatePosition)
        {
            float step = speedNow * dt;
            // Never brake past the stopping line.
            if (AutoBraking && remaining > stop) step = MathF.Min(step, remaining - stop);
            var p = pos;
            while (step > 1e-7f && next < corners.Count)
            {
                var to = Flat(corners[next] - p);
                float len = to.Length();
                if (len <= step)
                {
                    p = new Vector3(corners[next].X, pos.Y, corners[next].Z);
                    step -= len;
                    if (next == corners.Count - 1) break;
                    next++;
                }
                else
                {
                    p += to / len * step;
                    step = 0f;
                }
            }
            velocity = dt > 0f ? Flat(p - pos) / dt : Vector3.Zero;
            if (p != pos) Transform.Position = new Vector3(p.X, pos.Y, p.Z);
            if (next < corners.Count - 1 && Flat(corners[next] - p).LengthSquared() < 1e-8f) next++;
        }
        else velocity = dir * speedNow;

        if (UpdateRotation && dt > 0f)
        {
            var face = velocity.LengthSquared() > 1e-6f ? velocity : desired;
            if (face.LengthSquared() > 1e-6f)
            {
                var fwd = Transform.Forward;
                float current = MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
                float wanted = MathF.Atan2(face.X, face.Z) * MathX.Rad2Deg;
                float delta = MathX.Wrap180(wanted - current);
                float max = AngularSpeed > 0f ? AngularSpeed * dt : 0f;
                delta = Math.Clamp(delta, -max, max);
                if (delta != 0f) Transform.Rotate(Vector3.UnitY, delta, Space.World);
            }
        }
    }

    internal override void OnCloned()
    {
        grid = null;
        gridVersion = -1;
        hasDestination = needsPlan = warnedDisabled = false;
        plannedGoalCell = -1;
        lastCell = int.MinValue;
        speedNow = 0f;
        desired = velocity = Vector3.Zero;
    }
}
