namespace Ironmaul.Platform;

// Joints between bodies, and the groups of joined bodies whose shapes never collide with each other.
public sealed partial class PhysicsWorld
{
    readonly List<Joint> joints = new();
    // Groups of bodies joined to each other, by number (0: none).
    int nextGroup;

    // Some joint may still be waiting for its bodies.
    bool jointsPending;

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        jointsPending = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (!joints.Remove(j)) return;
        if (j.built) foreach (var c in j.constraints) if (c.Handle.IsZero == false) world.Remove(c);
        j.Unbuilt();
    }

    internal int MergeGroups(RigidBody a, RigidBody b)
    {
        if (a.group == 0 && b.group == 0) { a.group = b.group = ++nextGroup; return a.group; }
        if (a.group == 0) { a.group = b.group; return a.group; }
        if (b.group == 0) { b.group = a.group; return a.group; }
        if (a.group != b.group)
        {
            int from = b.group;
            foreach (var r in bodies) if (r.group == from) r.group = a.group;
            b.group = a.group;
        }
        return a.group;
    }
}
