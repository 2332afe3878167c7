using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironmaul.Platform;

/// <summary>
/// Jitter2 2.13.0 keeps per-body contact sets, connection and shape lists, per-island body sets and island search
/// lists that start empty and grow at every new high, with no public way to size them: we size them through its
/// fields as bodies join.
/// </summary>
internal static class JitterRoom
{
    static readonly FieldInfo? contacts = Field(typeof(JBody), "InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo? connections = Field(typeof(JBody), "InternalConnections", typeof(List<JBody>));
    static readonly FieldInfo? shapes = Field(typeof(JBody), "InternalShapes", typeof(List<RigidBodyShape>));
    static readonly FieldInfo? islandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<JBody>));
    // The queues and lists an island's split searches through, one set per thread, made at first use.
    static readonly Type? islandHelper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");
    static readonly PropertyInfo?[] searchQueues =
        [Static(islandHelper, "LeftSearchQueue", typeof(Queue<JBody>)), Static(islandHelper, "RightSearchQueue", typeof(Queue<JBody>))];
    static readonly PropertyInfo?[] searchLists =
        [Static(islandHelper, "VisitedBodiesLeft", typeof(List<JBody>)), Static(islandHelper, "VisitedBodiesRight", typeof(List<JBody>))];

    /// <summary>Every field the sizing reaches into is where it was looked for (an upgrade of the library
    /// that moved one makes the sizing do nothing, and the platform's tests say so).</summary>
    internal static bool Available { get; } = contacts != null && connections != null && shapes != null && islandBodies != null
        && Array.TrueForAll(searchQueues, p => p != null) && Array.TrueForAll(searchLists, p => p != null);

    // Measured in a ring of 32 soldiers about the hero over 20,000 frames: a moving body keeps under 8
    // contacts at once, the hero in the middle of them up to 17, a ragdoll's limbs up to 16 connections
    // (their joints count), and most islands under 90 bodies (the few a pile-up merges beyond that grow).
    // The ground under a crowd holds every foot and fallen limb on it: a still body gets a contact's room
    // per 4 square metres it covers. A limb takes a striking sphere beside its own shape in a fight, the
    // hammer its head.
    internal const int ContactsPerBody = 17, ConnectionsPerBody = 16, BodiesPerIsland = 89, MaxStillContacts = 431;
    internal const int ShapesPerBody = 4;
    // A split of a merged crowd searches through its bodies: a ring of 64 soldiers is under 1,000 limbs.
    const int SearchRoom = 1024;
    const float SquareMetresPerContact = 4f;

    static bool reported;
    [ThreadStatic] static bool searchSized;

    /// <summary>
    /// Room in a new body for its contacts and, unless it is static (the ground, a wall: they join no island
    /// and connect to nothing), for its connections and in its island for the bodies it may gather. A static
    /// body's room follows the ground it covers, <paramref name="footprint"/> square metres.
    /// </summary>
    internal static void MakeRoom(JBody body, Log log, float footprint = 0f)
    {
        if (!Available)
        {
            if (!reported) log.Debug("physics: the library's body and island lists are not where expected; they grow as they fill");
            reported = true;
            return;
        }
        var touching = (HashSet<Arbiter>)contacts!.GetValue(body)!;
        if (body.MotionType == MotionType.Static)
        {
            float room = float.IsFinite(footprint) ? footprint / SquareMetresPerContact : 0f;
            touching.EnsureCapacity((int)Math.Clamp(room, ContactsPerBody, MaxStillContacts));
            return;
        }
        touching.EnsureCapacity(ContactsPerBody);
        if (!searchSized)
        {
            searchSized = true;
            foreach (var p in searchQueues) ((Queue<JBody>)p!.GetValue(null)!).EnsureCapacity(SearchRoom);
            foreach (var p in searchLists) ((List<JBody>)p!.GetValue(null)!).EnsureCapacity(SearchRoom);
        }
        ((List<RigidBodyShape>)shapes!.GetValue(body)!).EnsureCapacity(ShapesPerBody);
        ((List<JBody>)connections!.GetValue(body)!).EnsureCapacity(ConnectionsPerBody);
        if (body.Island is { } island) ((HashSet<JBody>)islandBodies!.GetValue(island)!).EnsureCapacity(BodiesPerIsland);
    }

    static FieldInfo? Field(Type owner, string name, Type type)
    {
        var f = owner.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return f != null && f.FieldType == type ? f : null;
    }

    static PropertyInfo? Static(Type? owner, string name, Type type)
    {
        var p = owner?.GetProperty(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        return p != null && p.PropertyType == type && p.GetIndexParameters().Length == 0 ? p : null;
    }
}
