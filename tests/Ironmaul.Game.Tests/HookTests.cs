/*
 * Checks the hook's charge, delayed throw and reeling. The tests reach the hook through the static
 * WeaponHandler.instance, which HeroFixture clears and the new scene sets again, so they must
 * build the fixture first. Holding Fire1 charges, releasing it schedules ThrowHook, and after that
 * the button only reels in.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class HookTests
{
    static RigidBody Rope(WeaponHandler hook) => hook.RopeObj!.Owner.GetComponent<RigidBody>()!;

    // Held frames charge 450 a second from the frame the button goes down; a tap is one frame.
    [Theory]
    [InlineData(1, 1009f)]
    [InlineData(50, 1450f)]
    [InlineData(150, 2000f)]     // charging stops at a full charge
    public void The_throw_force_grows_with_the_charge(int heldFrames, float force)
    {
        // At 450 a second, one 0.02 s frame adds 9 and 50 frames add 450. 150 frames would add
        // 1350, but the charge stops at 1000.
        var f = new HeroFixture().Settle();
        var hook = WeaponHandler.instance!;
        f.Input.SetButton("Fire1", true);
        f.Frames(heldFrames);
        f.Input.SetButton("Fire1", false);
        f.Frames(1);
        Assert.True(hook.ropeThrown);
        Assert.True(hook.IsInvoking(nameof(WeaponHandler.ThrowHook)));
        Assert.Equal(force - WeaponHandler.BaseForce, hook.forceToAdd, 0);
        // The rope stays kinematic until the scheduled throw runs, which 0.3 s of game time is
        // enough to cover.
        Assert.True(Rope(hook).IsKinematic);

        f.GameSeconds(0.3f);
        var rope = Rope(hook);
        Assert.False(rope.IsKinematic);
        Assert.Equal(0f, hook.forceToAdd);
        float along = Vector3.Dot(rope.Velocity, hook.ShootPoint!.Forward);
        // The force acts for one 0.02 s step, so the speed is force × 0.02 / mass. The wider
        // margin below allows for speed lost since the throw.
        Assert.InRange(along, force * 0.02f / rope.Mass - 0.5f, force * 0.02f / rope.Mass + 0.1f);
    }

    [Fact]
    public void After_the_throw_the_button_only_reels_the_rope_in()
    {
        var f = new HeroFixture().Settle();
        var hook = WeaponHandler.instance!;
        f.Input.PressButton("Fire1");
        f.Frames(2);
        f.GameSeconds(4f);      // thrown, landed, come to rest
        var rope = Rope(hook);
        // Measured only once the rope has come to rest, so any shortening is due to reeling and
        // not to the throw.
        float before = Vector3.Distance(rope.Position, hook.Transform.Position);

        f.Input.SetButton("Fire1", true);
        f.GameSeconds(1.5f);
        Assert.Equal(0f, hook.forceToAdd);
        Assert.False(hook.StartHookForce);
        Assert.False(hook.IsInvoking(nameof(WeaponHandler.ThrowHook)));
        float after = Vector3.Distance(rope.Position, hook.Transform.Position);
        Assert.True(after < before, $"reeled in: {before} -> {after}");
        f.Input.SetButton("Fire1", false);
        f.Frames(1);
        Assert.False(hook.IsInvoking(nameof(WeaponHandler.ThrowHook)));
    }
}
