/*
 * Checks the desktop side of the game: how keys, mouse and pad become named virtual controls, and
 * how poses, colours and camera rays convert for drawing. The binding tests fill a DeviceSnapshot
 * by hand and give it to a BindingTable, either through Evaluate, reading the table itself, or
 * through Apply, which writes into an engine's input that is read after the next Frame. The render
 * tests compare matrices and rays with values worked out by hand.
 */
using System.Numerics;
using Ironmaul.Desktop;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class DesktopBindingsTests
{
    /// <summary>
    /// The held array is indexed by the key's enum value. Only held flags are set here, not the
    /// separate pressed flags.
    /// </summary>
    static DeviceSnapshot Keys(params Key[] keys)
    {
        var s = new DeviceSnapshot();
        foreach (var k in keys) s.KeyHeld[(int)k] = true;
        return s;
    }

    /// <summary>
    /// Index 0 is the left button and 1 the right. The captured flag decides whether the mouse
    /// counts at all: the free-mouse case holds both buttons and moves, yet expects no control.
    /// </summary>
    static DeviceSnapshot Mouse(bool captured, Vector2 delta, bool left = false, bool right = false)
    {
        var s = new DeviceSnapshot { CursorCaptured = captured, MouseDelta = delta };
        s.MouseHeld[0] = left;
        s.MouseHeld[1] = right;
        return s;
    }

    /// <summary>
    /// Pad must be true or the table ignores pad buttons and axes, as the last case shows. The
    /// callback runs after that, so it can fill in FrameTime as well.
    /// </summary>
    static DeviceSnapshot Pad(Action<DeviceSnapshot> set)
    {
        var s = new DeviceSnapshot { Pad = true };
        set(s);
        return s;
    }

    // Each case: what the devices hold, and the controls that must read non-zero (everything else zero).
    public static TheoryData<string, DeviceSnapshot, string[]> Cases => new()
    {
        { "nothing held", new DeviceSnapshot(), Array.Empty<string>() },
        { "W and D", Keys(Key.W, Key.D), new[] { "Vertical+", "Horizontal+" } },
        { "arrows down-left", Keys(Key.Down, Key.Left), new[] { "Vertical-", "Horizontal-" } },
        { "A and D cancel", Keys(Key.A, Key.D), Array.Empty<string>() },
        { "space, C, shift", Keys(Key.Space, Key.C, Key.RightShift), new[] { "Jump", "Crouch", "Sprint" } },
        { "J K L E Q F", Keys(Key.J, Key.K, Key.L, Key.E, Key.Q, Key.F), new[] { "hit2", "hit1", "hit3", "Kick", "JumpAttack", "Fire1" } },
        { "captured mouse motion looks and never strikes", Mouse(true, new(20, -10)), new[] { "Mouse X+", "Mouse Y+" } },
        { "captured left button strikes", Mouse(true, Vector2.Zero, left: true), new[] { "hit2" } },
        { "captured right button throws while looking", Mouse(true, new(-20, 0), right: true), new[] { "hit1", "Mouse X-" } },
        { "a free mouse neither looks nor strikes", Mouse(false, new(30, 30), left: true, right: true), Array.Empty<string>() },
        { "pad sticks", Pad(s => { s.PadAxes[(int)PadAxis.LeftX] = 0.8f; s.PadAxes[(int)PadAxis.LeftY] = -0.9f; s.PadAxes[(int)PadAxis.RightX] = -0.5f; s.PadAxes[(int)PadAxis.RightY] = 0.6f; }),
            new[] { "Horizontal+", "Vertical+", "Mouse X-", "Mouse Y-" } },
        { "pad stick inside the dead zone", Pad(s => { s.PadAxes[(int)PadAxis.LeftX] = 0.05f; s.PadAxes[(int)PadAxis.LeftY] = 0.1f; }), Array.Empty<string>() },
        { "pad buttons", Pad(s => { foreach (var b in new[] { PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.RightBumper, PadButton.LeftBumper }) s.PadHeld[(int)b] = true; }),
            new[] { "Jump", "Crouch", "hit2", "hit1", "hit3", "Sprint", "Submit", "Cancel" } },
        { "pad triggers", Pad(s => { s.PadAxes[(int)PadAxis.LeftTrigger] = 1f; s.PadAxes[(int)PadAxis.RightTrigger] = 0.9f; }), new[] { "Kick", "JumpAttack" } },
        { "pad ignored when absent", new Func<DeviceSnapshot>(() => { var s = new DeviceSnapshot(); s.PadHeld[(int)PadButton.A] = true; s.PadAxes[(int)PadAxis.LeftX] = 1f; return s; })(), Array.Empty<string>() },
    };

    /// <summary>
    /// Expected names carry + or - for the sign of an axis and stand bare for a held button.
    /// Vertical device values are turned over on the way: a mouse delta of -10 reads as "Mouse Y+",
    /// and a left stick at -0.9 as "Vertical+".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_desktop_table_writes_the_expected_virtual_controls(string name, DeviceSnapshot state, string[] expected)
    {
        _ = name;
        var table = new BindingTable(DesktopBindings.Table);
        table.Evaluate(state);
        var actual = new List<string>();
        // Going through all the table's controls means an extra control fails the case just as a
        // missing one does.
        foreach (var c in table.Controls)
        {
            float a = table.Axis(c);
            if (a > 0) actual.Add(c + "+");
            else if (a < 0) actual.Add(c + "-");
            if (table.Held(c)) actual.Add(c);
        }
        // Sorting removes the order of the table from the comparison, while a control reported
        // twice would still fail.
        Assert.Equal(expected.OrderBy(x => x), actual.OrderBy(x => x));
    }

    [Fact]
    public void Mouse_look_turns_half_round_in_a_quarter_metre_and_a_held_stick_turns_alike_at_any_frame_rate()
    {
        var table = new BindingTable(DesktopBindings.Table);
        // 25 cm at 800 counts per inch, in one frame's worth of motion: the camera turns 1.5° per unit.
        table.Evaluate(Mouse(true, new(25f / 2.54f * 800f, 0f)));
        // The motion is about 7874 counts. At 1.5° per unit the range allows an axis value of
        // roughly 113 to 127, or about 0.015 per count.
        Assert.InRange(table.Axis("Mouse X") * 1.5f, 170f, 190f);

        // Adds up one second of a fully held stick. The small margin in the loop keeps rounding in
        // t from adding a frame, so it runs 30 times at 1/30 and 144 times at 1/144.
        float Turned(float frameTime)
        {
            float sum = 0f;
            for (float t = 0f; t < 1f - 1e-4f; t += frameTime)
            {
                // The frame time has to reach the table with the stick: the sums agree only if
                // each frame's value shrinks with the frame's length.
                table.Evaluate(Pad(s => { s.PadAxes[(int)PadAxis.RightX] = 1f; s.FrameTime = frameTime; }));
                sum += table.Axis("Mouse X");
            }
            return sum;
        }
        // Precision 0 compares the two sums rounded to whole units.
        Assert.Equal(Turned(1f / 30f), Turned(1f / 144f), 0);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_presses_and_other_writers_keep_their_values()
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        var table = new BindingTable(DesktopBindings.Table);
        engine.Input.SetAxis("Horizontal", -0.5f, InputSource.Screen);
        var s = Mouse(true, Vector2.Zero);
        s.MousePressed[0] = true;                 // down and up again before the frame was read
        s.KeyHeld[(int)Key.Space] = true;
        // MouseHeld stays false, so the click can only come from MousePressed. The order is Apply,
        // then Frame, then read.
        table.Apply(s, engine.Input);
        engine.Frame(1f / 60f);
        Assert.True(engine.Input.GetButtonDown("hit2"));
        Assert.True(engine.Input.GetButtonDown("Jump"));
        Assert.Equal(-0.5f, engine.Input.GetAxis("Horizontal"));   // the joystick's value survives an idle keyboard
        // A snapshot with nothing down has to release the button, or the short click would stay
        // held.
        table.Apply(Mouse(true, Vector2.Zero), engine.Input);
        engine.Frame(1f / 60f);
        Assert.False(engine.Input.GetButton("hit2"));
    }

    [Fact]
    public void On_screen_buttons_name_their_keys()
    {
        Assert.Equal("LMB / J", DesktopBindings.KeyNames("hit2"));
        Assert.Equal("Shift", DesktopBindings.KeyNames("Sprint"));
        Assert.Equal("", DesktopBindings.KeyNames("Mouse X"));
    }

    [Fact]
    public void Every_platform_key_has_exactly_one_device_key()
    {
        // None stands for no key and is left out. Comparing sorted lists catches a key that is
        // missing and one mapped twice; the distinct count then catches two keys sharing one
        // raylib key.
        var mapped = Devices.KeyMap.Select(k => k.key).ToList();
        var all = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        Assert.Equal(all.OrderBy(k => k), mapped.OrderBy(k => k));
        Assert.Equal(mapped.Count, Devices.KeyMap.Select(k => k.raylib).Distinct().Count());
    }
}

/// <summary>
/// Covers the change from the game's space, where forward is +z, to raylib's, where it is -z, along
/// with instance packing and the camera's projection.
/// </summary>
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
        // The 90° heading turns forward to +x, so the nose is at (3, 0, 5) in game space and (3,
        // 0, -5) after the flip.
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
        // Green 0.5 becomes 127.5, rounded to 128, and its emission of 1 becomes 255, giving
        // 65408. A slot reaches at most 65535, which a float holds exactly.
        Assert.Equal(128f + 256f * 255f, m.M42);
        Assert.Equal(0f + 256f * 51f, m.M43);
        Assert.Equal(0.25f, m.M44);
        var plain = Renderer.ToRaylib(world);
        // Packing uses the bottom row only, so the translation in the fourth column has to match
        // the plain conversion.
        Assert.Equal(plain.M14, m.M14);
        Assert.Equal(-3f, plain.M34);   // translation z mirrored
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]          // the whole window
    [InlineData(0.5f, 0.25f, 0.5f, 0.5f)] // a picture-in-picture corner
    public void A_point_shown_on_screen_lies_on_the_ray_back_through_its_pixel(float vx, float vy, float vw, float vh)
    {
        // The scene exists only to give the camera a transform. LoadNow has to run the callback
        // before it returns, since cam is used straight after.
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
        // The direction is measured from the ray's own origin, wherever along the line that lies.
        // A dot product of 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(toPoint, dir) > 0.99999f, $"ray {dir} misses {toPoint}");
        Assert.False(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward, screen, out _));   // behind the camera
    }

    /// <summary>
    /// Vectors within eps count as equal, so the hash has to be the same for all of them; a hash of
    /// the coordinates could differ for two equal vectors.
    /// </summary>
    sealed class Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
