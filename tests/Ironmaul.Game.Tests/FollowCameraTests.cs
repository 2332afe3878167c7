/*
 * Checks the camera that trails a target: where it comes to rest, how fast it eases there, which
 * way round it swings and what a preset switch changes. Rig builds a scene with a target and a
 * camera but leaves the two unconnected, so every test sets cam.target itself and knows where the
 * easing begins. Frames then run, and positions are compared with values worked out from distance,
 * height and damping.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class FollowCameraTests
{
    static (LevelFixture fx, SmoothFollow cam, Transform target) Rig(float targetHeading = 0f, Vector3? camStart = null)
    {
        SmoothFollow cam = null!;
        Transform target = null!;
        var fx = new LevelFixture().Load(scene =>
        {
            var t = scene.CreateObject("Target");
            // The target stands at y = 1, so with the default height of 5 m the camera settles at
            // y = 6.
            t.Transform.Position = new Vector3(5f, 1f, 20f);
            t.Transform.EulerAngles = new Vector3(0f, targetHeading, 0f);
            target = t.Transform;
            var c = scene.CreateObject("Follow Camera");
            c.Transform.Position = camStart ?? new Vector3(30f, 12f, -10f);
            cam = c.AddComponent<SmoothFollow>();
        });
        return (fx, cam, target);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Without_a_target_the_camera_stays()
    {
        var (fx, cam, _) = Rig();
        fx.Frames(60);
        AssertNear(new Vector3(30f, 12f, -10f), cam.Transform.Position, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -10f)]     // facing north: 10 m south
    [InlineData(0f, 90f, -10f, 0f)]    // X = 90: on the target's side (west of a north-facing target)
    [InlineData(90f, 0f, -10f, 0f)]    // target facing east: behind it is west
    public void Settles_behind_and_above_the_target_looking_at_it(float heading, float x, float dx, float dz)
    {
        var (fx, cam, target) = Rig(heading);
        cam.X = x;
        cam.target = target;
        // 600 frames are ten seconds, long enough for the easing to fall below the 5 cm tolerance.
        fx.Frames(600);
        AssertNear(target.Position + new Vector3(dx, 5f, dz), cam.Transform.Position);
        var look = Vector3.Normalize(target.Position - cam.Transform.Position);
        // 0.999 allows a little over 2.5 degrees of error in the view direction.
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void Eases_in_at_its_damping_rates()
    {
        // Starts exactly 10 m behind the target, at x = 5 and z = 10, so only the height has a way
        // to go.
        var (fx, cam, target) = Rig(0f, new Vector3(5f, 21f, 10f));
        cam.target = target;
        fx.Frames(1);
        // One frame at height damping 2: a thirtieth of the 15 m gap from 21 m down to 6 m.
        Assert.Equal(21f - 15f * 2f / 60f, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_turn_of_170_degrees_left_swings_the_camera_left_the_short_way()
    {
        var (fx, cam, target) = Rig();
        cam.target = target;
        fx.Frames(600);
        target.EulerAngles = new Vector3(0f, -170f, 0f);
        var headings = new List<float>();
        // Sampled every frame, because a swing the wrong way round could end at the same heading.
        // Wrap180 makes a turn to the right show up as positive numbers.
        for (int i = 0; i < 120; i++) { fx.Frames(1); headings.Add(MathX.Wrap180(cam.Transform.EulerAngles.Y)); }
        // Turning left means the heading falls from 0 through negative values to -170, never through +180.
        Assert.All(headings, h => Assert.True(h <= 0.01f && h >= -170.01f, $"heading {h}"));
        Assert.True(headings[^1] < -160f);
    }

    [Fact]
    public void A_preset_switch_retargets_and_eases_with_its_own_damping()
    {
        var (fx, cam, target) = Rig();
        cam.target = target;
        fx.Frames(600);
        var truck = fx.Engine.ActiveScene.CreateObject("Truck View");
        truck.Transform.Position = new Vector3(-40f, 0f, 0f);
        cam.truck_camrotation = truck.Transform;
        // truck_camrotation has to be set before this call, which makes it the new target.
        cam.Truck_Cam_rotation();
        Assert.Equal((10f, 3f, 0.5f, 0.5f), (cam.distance, cam.height, cam.heightDamping, cam.rotationDamping));
        Assert.Same(truck.Transform, cam.target);
        fx.Frames(1);
        // Height eases at 0.5 per second from 6 m towards 3 m.
        Assert.Equal(6f - 3f * 0.5f / 60f, cam.Transform.Position.Y, 3);
        // At 0.5 per second the easing is slow, so it gets 20 seconds.
        fx.Frames(1200);
        AssertNear(new Vector3(-40f, 3f, -10f), cam.Transform.Position);

        cam.CameraSwitch(target, 4f, 2f);
        // CameraSwitch sets only target, distance and height here; both dampings keep the 0.5 of
        // the earlier preset.
        Assert.Equal((4f, 2f, 0.5f, 0.5f), (cam.distance, cam.height, cam.heightDamping, cam.rotationDamping));
    }
}
