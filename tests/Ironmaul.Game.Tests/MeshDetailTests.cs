using Ironmaul.Desktop;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>Round meshes are drawn coarser the smaller they are on screen; boxes and planes always whole.</summary>
public class MeshDetailTests
{
    // 720 rows and a 60° view: about 624 pixels per metre at one metre away.
    const float PixelsPerUnit = 624f;

    [Theory]
    [InlineData(MeshKind.Sphere, 0.5f, 5f, "full")]       // ~62 px across: full
    [InlineData(MeshKind.Sphere, 0.5f, 20f, "coarse")]    // ~16 px
    [InlineData(MeshKind.Sphere, 0.5f, 100f, "tiny")]     // ~3 px
    [InlineData(MeshKind.Cylinder, 0.71f, 150f, "tiny")]
    [InlineData(MeshKind.Capsule, 1f, 30f, "coarse")]
    [InlineData(MeshKind.Cone, 0.71f, 0.5f, "full")]      // the eye inside its bounds: never coarse
    [InlineData(MeshKind.Cube, 0.87f, 400f, "full")]
    [InlineData(MeshKind.Plane, 0.71f, 400f, "full")]
    public void A_round_mesh_small_on_screen_is_drawn_from_a_coarser_slot(MeshKind kind, float radius, float z, string detail)
    {
        var shape = MeshShapes.Of[(int)kind];
        int expected = detail switch { "coarse" => shape.CoarseSlot, "tiny" => shape.TinySlot, _ => (int)kind };
        Assert.Equal(expected, Renderer.SlotFor((int)kind, radius, z, PixelsPerUnit));
    }

    [Fact]
    public void Every_slot_is_drawn_in_the_slot_order_once()
    {
        Assert.Equal(Enumerable.Range(0, MeshShapes.Slots), Renderer.SlotOrder.Order());
    }
}
