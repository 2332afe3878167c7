using System.Numerics;
using Ironmaul.Desktop;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class DesktopBindingsTests
{
    // Each case: what the devices hold, and the controls that must read non-zero (everything else zero).
    public static TheoryData<string, DeviceState, string[]> Cases => new()
    {
        { "nothing held", new DeviceState(), Array.Empty<string>() },
        { "W and D", new DeviceState { W = true, D = true }, new[] { "Vertical+", "Horizontal+" } },
        { "arrows down-left", new DeviceState { Down = true, Left = true }, new[] { "Vertical-", "Horizontal-" } },
        { "A and D cancel", new DeviceState { A = true, D = true }, Array.Empty<string>() },
        { "space, C, shift", new DeviceState { Space = true, C = true, Shift = true }, new[] { "Jump", "Crouch", "Sprint" } },
        { "J K L E Q F", new DeviceState { J = true, K = true, L = true, E = true, Q = true, F = true }, new[] { "hit2", "hit1", "hit3", "Kick", "JumpAttack", "Fire1" } },
        { "left drag looks and strikes", new DeviceState { MouseLeft = true, MouseDelta = new(20, -10) }, new[] { "hit2", "Mouse X+", "Mouse Y+" } },
        { "right drag looks and throws", new DeviceState { MouseRight = true, MouseDelta = new(-20, 0) }, new[] { "hit1", "Mouse X-" } },
        { "drag over a button does nothing", new DeviceState { MouseLeft = true, MouseDelta = new(20, 5), PointerOverUI = true }, Array.Empty<string>() },
        { "mouse moving with no button", new DeviceState { MouseDelta = new(30, 30) }, Array.Empty<string>() },
        { "pad sticks", new DeviceState { Pad = true, PadLeftStick = new(0.8f, -0.9f), PadRightStick = new(-0.5f, 0.6f) }, new[] { "Horizontal+", "Vertical+", "Mouse X-", "Mouse Y-" } },
        { "pad stick inside the dead zone", new DeviceState { Pad = true, PadLeftStick = new(0.05f, 0.1f) }, Array.Empty<string>() },
        { "pad buttons", new DeviceState { Pad = true, PadA = true, PadB = true, PadX = true, PadY = true, PadRB = true, PadLB = true }, new[] { "Jump", "Crouch", "hit2", "hit1", "hit3", "Sprint" } },
        { "pad triggers", new DeviceState { Pad = true, PadLeftTrigger = 1f, PadRightTrigger = 0.9f }, new[] { "Kick", "JumpAttack" } },
        { "pad ignored when absent", new DeviceState { PadA = true, PadLeftStick = new(1, 0) }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Default_bindings_write_the_expected_virtual_controls(string name, DeviceState state, string[] expected)
    {
        _ = name;
        var v = DefaultBindings.Map(state);
        var actual = new List<string>();
        void Axis(string n, float x) { if (x > 0) actual.Add(n + "+"); else if (x < 0) actual.Add(n + "-"); }
        void Button(string n, bool b) { if (b) actual.Add(n); }
        Axis("Horizontal", v.Horizontal); Axis("Vertical", v.Vertical); Axis("Mouse X", v.MouseX); Axis("Mouse Y", v.MouseY);
        Button("Jump", v.Jump); Button("Crouch", v.Crouch); Button("Sprint", v.Sprint);
        Button("hit1", v.Hit1); Button("hit2", v.Hit2); Button("hit3", v.Hit3);
        Button("Kick", v.Kick); Button("JumpAttack", v.JumpAttack); Button("Fire1", v.Fire1);
        Assert.Equal(expected.OrderBy(x => x), actual.OrderBy(x => x));
    }

    [Fact]
    public void Written_controls_reach_the_engine_and_leave_on_screen_values_alone()
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        engine.Input.SetAxis("Horizontal", -0.5f, InputSource.Screen);
        DefaultBindings.Write(DefaultBindings.Map(new DeviceState { Space = true, MouseRight = true, MouseDelta = new(10, 0) }), engine.Input);
        engine.Frame(1f / 60f);
        Assert.True(engine.Input.GetButtonDown("Jump"));
        Assert.True(engine.Input.GetButton("hit1"));
        Assert.Equal(1f, engine.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-0.5f, engine.Input.GetAxis("Horizontal"));   // the joystick's value survives an idle keyboard
    }

    [Fact]
    public void Every_platform_key_has_exactly_one_device_key()
    {
        var mapped = Devices.KeyMap.Select(k => k.key).ToList();
        var all = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        Assert.Equal(all.OrderBy(k => k), mapped.OrderBy(k => k));
        Assert.Equal(mapped.Count, Devices.KeyMap.Select(k => k.raylib).Distinct().Count());
    }
}

public class RenderSpaceTests
{
    [Fact]
    public void A_heading_of_90_degrees_faces_screen_right_when_the_camera_looks_north()
    {
        // Our camera looks along +z; in raylib's space that is -z, with +x to the right of the screen.
        var world = Matrix4x4.CreateFromQuaternion(MathX.Euler(new Vector3(0, 90, 0))) * Matrix4x4.CreateTranslation(2, 0, 5);
        var m = Matrix4x4.Transpose(Renderer.ToRaylib(world));   // back to row-vector layout to apply it
        var centre = Vector3.Transform(Vector3.Zero, m);
        // The mesh is mirrored too, so our local forward (+z) is the mesh's -z.
        var nose = Vector3.Transform(new Vector3(0, 0, -1), m);
        Assert.Equal(new Vector3(2, 0, -5), centre, new Tolerance(1e-4f));
        Assert.Equal(Renderer.Flip(new Vector3(2, 0, 5) + Vector3.UnitX), nose, new Tolerance(1e-4f));
        Assert.True(nose.X > centre.X);
    }

    [Fact]
    public void Packed_instances_keep_colour_emission_and_alpha_apart_from_the_pose()
    {
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateTranslation(1, 2, 3);
        var m = Renderer.Pack(world, new Color(1f, 0.5f, 0f, 0.25f), new Color(0f, 1f, 0.2f));
        // Slot = colour + 256 × emission, in 0..255 steps; the shader splits them again.
        Assert.Equal(255f + 256f * 0f, m.M41);
        Assert.Equal(128f + 256f * 255f, m.M42);
        Assert.Equal(0f + 256f * 51f, m.M43);
        Assert.Equal(0.25f, m.M44);
        var plain = Renderer.ToRaylib(world);
        Assert.Equal(plain.M14, m.M14);
        Assert.Equal(-3f, plain.M34);   // translation z mirrored
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]          // the whole window
    [InlineData(0.5f, 0.25f, 0.5f, 0.5f)] // a picture-in-picture corner
    public void A_point_shown_on_screen_lies_on_the_ray_back_through_its_pixel(float vx, float vy, float vw, float vh)
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        Camera cam = null!;
        engine.LoadNow(new SceneEntry("view", 0, scene =>
        {
            var o = scene.CreateObject("Camera");
            o.Transform.Position = new Vector3(3, 6, -10);
            o.Transform.LookAt(new Vector3(0, 1, 0));
            cam = o.AddComponent<Camera>();
            cam.Viewport = new Vector4(vx, vy, vw, vh);
        }));
        var screen = new Vector2(1280, 720);
        var point = new Vector3(-2, 0.5f, 4);
        Assert.True(cam.WorldToScreenPoint(point, screen, out var pixel));
        var (origin, dir) = cam.ScreenPointToRay(pixel, screen);
        var toPoint = Vector3.Normalize(point - origin);
        Assert.True(Vector3.Dot(toPoint, dir) > 0.99999f, $"ray {dir} misses {toPoint}");
        Assert.False(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward, screen, out _));   // behind the camera
    }

    sealed class Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
