/*
 * Checks how the camera arm behaves when something stands between the hero and the camera. Box
 * gives an obstacle both a collider, which the arm can run into, and a visible cube, which can be
 * faded. HeroFixture builds the world and settles it, then a test turns the view or moves an
 * obstacle, steps frames and reads the arm's length, its faded renderers and the camera's
 * position.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>The camera kept out of walls and the ground, and small things faded rather than dodged.</summary>
public class CameraArmTests
{
    /// <summary>
    /// Collider and cube share one size, so what blocks the arm is also what is seen. The name
    /// matters: AssertClear leaves out objects called "Lamp Post".
    /// </summary>
    static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        new Model(o).Add(ModelPart.Mesh(name + " Look", MeshKind.Cube, Vector3.Zero, size, Color.Gray));
        return o;
    }

    /// <summary>Nothing solid of the world overlaps the camera's near plane, and it stays above the floor.</summary>
    static void AssertClear(HeroFixture f, string placement)
    {
        var cam = f.Rig.MainCamera.Transform.Position;
        // The arm's own mask is used, so the check covers the layers the arm itself looks at. Lamp
        // posts are left out because the camera may stand in them while they are faded.
        var inside = f.Engine.Physics.OverlapSphere(cam, 0.35f, f.Rig.Arm.Mask)
            .Where(c => c.Owner.Name != "Lamp Post").Select(c => c.Owner.Name).ToList();
        Assert.True(inside.Count == 0, $"{placement}: the camera at {cam} is inside {string.Join(", ", inside)}");
        Assert.True(cam.Y > 0.3f, $"{placement}: the camera at {cam} is at or under the ground");
    }

    // The hero stands at the origin facing north, so the camera hangs behind him to the south.
    [Theory]
    [InlineData("wall behind", 0f, 0f, true)]
    [InlineData("wall beside the arm", 0f, 0f, true)]
    [InlineData("looking up from low down", 0f, 80f, true)]
    [InlineData("looking down", 0f, -80f, false)]
    [InlineData("open street", 0f, 0f, false)]
    [InlineData("turned towards the wall behind", 180f, 0f, false)]
    public void The_camera_never_ends_inside_a_wall_or_under_the_ground(string placement, float lookX, float lookUp, bool pulledIn)
    {
        var f = new HeroFixture(scene =>
        {
            if (placement.StartsWith("wall behind") || placement.StartsWith("turned")) Box(scene, "Wall", new Vector3(0f, 3f, -3f), new Vector3(12f, 6f, 1f));
            // This wall spans x from 0.4 to 1.4, so it leaves the line straight behind the hero
            // free by 0.4. The arm is still expected to shorten, which a test along a thin line
            // would miss.
            if (placement == "wall beside the arm") Box(scene, "Wall", new Vector3(0.9f, 3f, -5f), new Vector3(1f, 6f, 8f));
        }).Settle();
        var rest = f.Rig.Arm.RestLength;
        // The rig multiplies the axis by its turn speed, so dividing first makes one frame turn
        // the view by exactly lookX degrees.
        f.Input.SetAxis("Mouse X", lookX / f.Rig.Rig.m_TurnSpeed);
        // This value is not scaled: 80 either way goes far past the tilt limits, so the view ends
        // at its highest or lowest angle.
        f.Input.SetAxis("Mouse Y", lookUp);
        f.Frames(1);
        // The axes must go back to zero after one frame, or the view would keep turning during the
        // two seconds that follow.
        f.Input.SetAxis("Mouse X", 0f);
        f.Input.SetAxis("Mouse Y", 0f);
        // Long enough for the arm to grow back out wherever it may.
        f.GameSeconds(2f);
        AssertClear(f, placement);
        Assert.Equal(pulledIn, f.Rig.Arm.Length < rest - 0.05f);
    }

    [Fact]
    public void The_arm_pulls_in_at_once_at_a_wall_and_eases_back_out_when_it_is_gone()
    {
        SceneObject? wall = null;
        var f = new HeroFixture(scene => wall = Box(scene, "Wall", new Vector3(0f, 3f, -3f), new Vector3(12f, 6f, 1f))).Settle();
        var arm = f.Rig.Arm;
        // The wall's near face is 2.5 behind the hero, so a length of up to 2.6 means the arm
        // stopped at about that face, and 0.5 that it did not collapse onto him.
        Assert.InRange(arm.Length, 0.5f, 2.6f);
        wall!.Transform.Position = new Vector3(0f, 3f, 40f);
        f.Frames(1);
        // A single frame after the wall has gone, the arm must still be over 1 short of its rest
        // length: pulling in is immediate, growing back is gradual.
        Assert.True(arm.Length < arm.RestLength - 1f, "no jump back out in one frame");
        f.GameSeconds(2f);
        Assert.Equal(arm.RestLength, arm.Length, 3);
    }

    [Fact]
    public void A_lamp_post_or_a_soldier_between_camera_and_hero_fades_instead_of_pulling_the_camera_in()
    {
        SoldierParts? s = null;
        SceneObject? post = null;
        var f = new HeroFixture(scene =>
        {
            post = Box(scene, "Lamp Post", new Vector3(0f, 2.5f, -4f), new Vector3(0.3f, 5f, 0.3f));
            s = Soldiers.BuildFighter(scene, new Vector3(0f, 0f, -2.2f), heading: 0f).WithAlert(0f);
        }).Settle();
        f.Frames(2);
        var arm = f.Rig.Arm;
        Assert.Equal(arm.RestLength, arm.Length, 3);
        var postLook = post!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Contains(postLook, arm.Faded);
        Assert.True(postLook.Material.Color.A < 0.5f);
        // A soldier is drawn by renderers below his ragdoll, so one of them in the faded list is
        // enough.
        Assert.Contains(arm.Faded, r => r.Transform.IsChildOf(s!.Ragdoll.Transform));

        // Out of the way again: the post gets its own look back.
        post.Transform.Position = new Vector3(30f, 2.5f, 0f);
        f.Frames(2);
        Assert.DoesNotContain(postLook, arm.Faded);
        // Leaving the faded list is not enough: the alpha must be back at exactly 1, or the post
        // would stay see-through.
        Assert.Equal(1f, postLook.Material.Color.A);
    }
}
