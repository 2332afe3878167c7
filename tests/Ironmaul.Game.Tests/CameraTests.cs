/*
 * Checks the camera rig's look angles, tilt limits and choice of target. Each test settles a
 * HeroFixture, sets mouse axes or a target, steps whole frames and reads the rig's angles or
 * position. An axis keeps its value until it is set again, so the tests put it back to zero before
 * a frame that should bring no more turning.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class CameraTests
{
    [Theory]
    [InlineData(-500f, 75f)]     // pulled down hard: looks down no further than 75°
    [InlineData(500f, -45f)]     // pushed up hard: looks up no further than 45°
    [InlineData(-10f, 15f)]
    public void The_tilt_stays_within_its_limits(float mouseY, float tilt)
    {
        var f = new HeroFixture().Settle();
        f.Input.SetAxis("Mouse Y", mouseY);
        f.Frames(1);
        f.Input.SetAxis("Mouse Y", 0f);
        f.Frames(1);
        // Tilt is the axis times -1.5, then clamped: -10 gives 15, while -500 would give 750 and
        // stops at 75.
        Assert.Equal(tilt, f.Rig.Rig.m_TiltAngle, 3);
        // Wrapping brings an angle such as 315 back to -45, so it can be compared with the signed
        // tilt.
        var pivotDown = MathX.Wrap180(f.Rig.Rig.m_Pivot!.LocalEulerAngles.X);
        Assert.Equal(tilt, pivotDown, 1);
    }

    [Fact]
    public void Look_turns_at_once_auto_return_springs_back_and_a_pause_ignores_input()
    {
        var f = new HeroFixture().Settle();
        var rig = f.Rig.Rig;
        f.Input.SetAxis("Mouse X", 20f);
        f.Frames(1);
        Assert.Equal(30f, rig.m_LookAngle, 3);
        Assert.Equal(30f, rig.Transform.EulerAngles.Y, 1);

        f.Input.SetAxis("Mouse X", 0f);
        // With auto-return the tilt follows the stick's position instead of adding up: 0.5 gives
        // half of the 45° upper limit, and 0 gives level.
        rig.m_VerticalAutoReturn = true;
        f.Input.SetAxis("Mouse Y", 0.5f);
        f.Frames(1);
        Assert.Equal(-22.5f, rig.m_TiltAngle, 3);
        f.Input.SetAxis("Mouse Y", 0f);
        f.Frames(1);
        Assert.Equal(0f, rig.m_TiltAngle, 3);

        f.Engine.Time.TimeScale = 0f;
        f.Input.SetAxis("Mouse X", 20f);
        f.Frames(3);
        // Unpaused, three frames at 20 would have added 90 degrees.
        Assert.Equal(30f, rig.m_LookAngle, 3);
    }

    [Fact]
    public void The_rig_follows_its_target_and_falls_back_to_the_hero_when_the_target_goes()
    {
        SceneObject? decoy = null;
        var f = new HeroFixture(scene => decoy = scene.CreateObject("Decoy")).Settle();
        var rig = f.Rig.Rig;
        Assert.Equal(f.Hero.Transform, rig.Target);
        decoy!.Transform.Position = new Vector3(20f, 0f, 0f);
        rig.SetTarget(decoy.Transform);
        f.GameSeconds(2f);
        Assert.True(rig.Transform.Position.X > 15f, $"eases towards the target: {rig.Transform.Position}");

        // The decoy is switched off, not destroyed, so an inactive target must count as gone too.
        decoy.SetActive(false);
        f.Frames(1);
        Assert.Equal(f.Hero.Transform, rig.Target);
        f.GameSeconds(3f);
        Assert.True(Vector3.Distance(rig.Transform.Position, f.Hero.Transform.Position) < 1f);
    }
}
