namespace Ironmaul.Platform.Tests;

public class JitterRoomTests
{
    // Sizing quietly does nothing when the library moved these; an upgrade of the library must notice here.
    [Fact]
    public void The_physics_library_still_keeps_the_body_and_island_lists_we_size()
    {
        Assert.True(JitterRoom.Available,
            "Jitter2 no longer has RigidBody.InternalContacts/InternalConnections/InternalShapes, Island.InternalBodies " +
            "or IslandHelper's search queues and lists under those names and types: bodies and islands now grow their lists in play");
    }
}
