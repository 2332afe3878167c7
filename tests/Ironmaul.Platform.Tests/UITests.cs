/*
 * Drives the UI system through a real engine, from simulated pointer, key and pad input to layout,
 * clicks, focus and virtual axes. Rig loads a scene with one canvas, which a callback fills;
 * Pointer, Tap, Key and Press then change the input state and run frames, since the UI reacts to
 * input during a frame. Tests observe the outcome through a list of click names, button looks,
 * input axes or the captured log. Frame order matters throughout: what an on-screen control writes
 * is read one frame later, and a key must be seen released before it can count as pressed again.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

public class UITests
{
    const float Dt = 1f / 60f;

    /// <summary>An engine whose scene is one canvas; <paramref name="build"/> fills it.</summary>
    static Engine Rig(Action<SceneObject> build, Vector2? screen = null)
    {
        // Capture keeps log entries in memory, which lets tests look for the faults that the UI
        // caught and logged.
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false, Capture = true } });
        if (screen != null) engine.Input.ScreenSize = screen.Value;
        engine.LoadNow(new SceneEntry("t", 0, scene => build(Canvas.Create(scene).Owner)));
        // One frame runs before any input, so a test's first press meets a scene that is already
        // up.
        engine.Frame(Dt);
        return engine;
    }

    /// <summary>
    /// Position and button state are set together and then one frame runs, so each call is one step
    /// of a drag. Calling it twice with held true moves a pressed pointer; it does not press again.
    /// </summary>
    static void Pointer(Engine e, Vector2 at, bool held)
    {
        e.Input.PointerPosition = at;
        e.Input.SetPointer(0, held, InputSource.Device);
        e.Frame(Dt);
    }

    /// <summary>
    /// Press and release need a frame each, because a click is decided by comparing where the two
    /// happened.
    /// </summary>
    static void Tap(Engine e, Vector2 at)
    {
        Pointer(e, at, true);
        Pointer(e, at, false);
    }

    /// <summary>
    /// Leaves neither the key nor Shift down on return, so calls can follow one another freely.
    /// Code in this class writes Platform.Key.Tab in full because this method's name hides the Key
    /// type in expressions.
    /// </summary>
    static void Key(Engine e, Key key, bool shift = false)
    {
        e.Input.SetKey(Platform.Key.LeftShift, shift, InputSource.Device);
        e.Input.PressKey(key);
        e.Frame(Dt);
        e.Input.SetKey(Platform.Key.LeftShift, false, InputSource.Device);
        e.Frame(Dt);   // released, so the next press is a new one
    }

    /// <summary>
    /// Takes a centre so that tests can tap the same point they place a button at. The TopLeft
    /// anchor wants the corner, hence centre − size / 2: centre (200, 100) with size (100, 50)
    /// starts at (150, 75). The label differs from the object name, which lets ClickByText be
    /// tested with both.
    /// </summary>
    static Button Counted(SceneObject parent, string name, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var b = parent.CreateButton(name, name + " text", Anchor.TopLeft, centre - size / 2, size);
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1280 and height / 720. At 800×600 that is
    /// min(0.625, 0.833) = 0.625, which makes the canvas 1280×960 units, so the corner image starts
    /// at X 1280 − 20 − 100 = 1160 units, or 725 pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 600, 0.625f)]
    public void Corner_anchored_elements_keep_their_margins_at_every_window_size(float w, float h, float scale)
    {
        Image corner = null!, inner = null!, topLeft = null!;
        var e = Rig(c =>
        {
            corner = c.CreateImage("Corner", Color.White, ImageShape.Rectangle, Anchor.BottomRight, new(-20, -20), new(100, 50));
            // Fill(10) insets the child by 10 on each side of its parent: 100×50 becomes 80×30,
            // starting 10 further right and down.
            inner = corner.Owner.CreateChild("Inner").AddComponent<Image>().Fill(10);
            topLeft = c.CreateImage("TL", Color.White, ImageShape.Rectangle, Anchor.TopLeft, new(20, 30), new(40, 40));
        }, new Vector2(w, h));

        var canvasSize = new Vector2(w, h) / scale;
        Assert.Equal(scale, corner.Canvas!.Scale, 4);
        Near(new UIRect(canvasSize.X - 120, canvasSize.Y - 70, 100, 50), corner.ScreenRect);
        Near(new UIRect(canvasSize.X - 110, canvasSize.Y - 60, 80, 30), inner.ScreenRect);
        Near(new UIRect((canvasSize.X - 120) * scale, (canvasSize.Y - 70) * scale, 100 * scale, 50 * scale), corner.PixelRect);
        Near(new UIRect(20 * scale, 30 * scale, 40 * scale, 40 * scale), topLeft.PixelRect);
        // What the renderer gets matches what the element reports.
        var drawn = e.UI.Layout(e.Input.ScreenSize).Single(i => i.Element == corner);
        Near(corner.PixelRect, drawn.Rect);

        // Compares with a tolerance of 0.01, since dividing and multiplying by the scale leaves
        // rounding errors that exact equality would reject.
        static void Near(UIRect want, UIRect got)
        {
            Assert.True(MathF.Abs(want.X - got.X) < 0.01f && MathF.Abs(want.Y - got.Y) < 0.01f
                && MathF.Abs(want.Width - got.Width) < 0.01f && MathF.Abs(want.Height - got.Height) < 0.01f, $"want {want}, got {got}");
        }
    }

    [Fact]
    public void Match_width_or_height_blends_the_two_ratios()
    {
        var c = new Canvas { ScaleMode = CanvasScaleMode.MatchWidthOrHeight, MatchWidthOrHeight = 0.5f };
        // At 0.5 the blend is the geometric mean of the two ratios, √(0.625 × 0.833) ≈ 0.722, not
        // their average of 0.729. At 0 the width ratio alone counts.
        Assert.Equal(MathF.Sqrt(0.625f * (600f / 720f)), c.ScaleFor(new(800, 600)), 4);
        Assert.Equal(0.625f, new Canvas { ScaleMode = CanvasScaleMode.MatchWidthOrHeight, MatchWidthOrHeight = 0 }.ScaleFor(new(800, 600)), 4);
        // The scale must stay above zero even for an empty window, because pixel sizes are divided
        // by it to get canvas units.
        Assert.True(new Canvas().ScaleFor(Vector2.Zero) > 0);   // a minimised window
    }

    /// <summary>
    /// The state or kind of the element laid over button A. It is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Top { Usable, NotInteractable, Inactive, Disabled, BlockingPanel, PlainImage }

    /// <summary>
    /// An inactive or disabled button, or a plain image, lets the tap through to A. A button that
    /// is merely not interactable still swallows it, as a panel does, so nothing is clicked.
    /// </summary>
    [Theory]
    [InlineData(Top.Usable, "B")]
    [InlineData(Top.NotInteractable, "")]
    [InlineData(Top.Inactive, "A")]
    [InlineData(Top.Disabled, "A")]
    [InlineData(Top.BlockingPanel, "")]
    [InlineData(Top.PlainImage, "A")]
    public void The_pointer_reaches_the_top_most_usable_button(Top top, string clicked)
    {
        var clicks = new List<string>();
        var at = new Vector2(400, 300);
        var e = Rig(c =>
        {
            Counted(c, "A", at, new(200, 100), clicks);
            var sibling = c.CreateGroup("Over");   // later sibling: drawn, and hit, above A
            switch (top)
            {
                case Top.BlockingPanel: sibling.CreatePanel("P", Anchor.TopLeft, at - new Vector2(50), new(100, 100)); break;
                case Top.PlainImage: sibling.CreateImage("I", Color.Red, ImageShape.Circle, Anchor.TopLeft, at - new Vector2(50), new(100, 100)); break;
                default:
                    var b = Counted(sibling, "B", at, new(60, 60), clicks);
                    if (top == Top.NotInteractable) b.Interactable = false;
                    if (top == Top.Inactive) b.Owner.SetActive(false);
                    if (top == Top.Disabled) b.Enabled = false;
                    break;
            }
        });
        Tap(e, at);
        Assert.Equal(clicked, string.Join(",", clicks));
        Assert.True(e.UI.IsPointerOverUI);
        // Around the top element, A still gets its clicks.
        clicks.Clear();
        // A spans X 300 to 500, while the widest cover spans 350 to 450. X 480 is therefore on A
        // alone.
        Tap(e, at + new Vector2(80, 0));
        Assert.Equal("A", string.Join(",", clicks));
    }

    [Fact]
    public void A_higher_canvas_sort_order_lies_on_top_whatever_the_hierarchy()
    {
        var clicks = new List<string>();
        var e = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        e.LoadNow(new SceneEntry("t", 0, scene =>
        {
            // High is created first, so by hierarchy order alone Low would cover it. Only the sort
            // order can make High win.
            Counted(Canvas.Create(scene, "High", sortOrder: 5).Owner, "High", new(300, 300), new(100, 100), clicks);
            Counted(Canvas.Create(scene, "Low", sortOrder: 0).Owner, "Low", new(300, 300), new(100, 100), clicks);
        }));
        e.Frame(Dt);
        Tap(e, new(300, 300));
        Assert.Equal(new[] { "High" }, clicks);
    }

    /// <summary>
    /// The steps share one click list and continue from each other's pointer state, so their order
    /// matters. Each sequence ends with a release before the next press begins.
    /// </summary>
    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var clicks = new List<string>();
        Button a = null!;
        Vector2 pa = new(200, 200), pb = new(600, 200), off = new(1000, 600);
        var e = Rig(c => { a = Counted(c, "A", pa, new(150, 80), clicks); Counted(c, "B", pb, new(150, 80), clicks); });

        Pointer(e, pa, true);
        Assert.Equal(ButtonLook.Pressed, a.Look);
        Pointer(e, pb, true);                     // dragged onto B
        Assert.Equal(ButtonLook.Normal, a.Look);
        Pointer(e, pb, false);
        Assert.Empty(clicks);

        // The press starts on empty space, so sliding onto A while held must not arm it.
        Pointer(e, off, true);                    // pressed elsewhere, released on A
        Pointer(e, pa, true);
        Pointer(e, pa, false);
        Assert.Empty(clicks);

        // Leaving A does not cancel the press; only the place of release decides. The click is
        // added at the release, not on return.
        Pointer(e, pa, true);                     // off and back before release
        Pointer(e, off, true);
        Pointer(e, pa, true);
        Assert.Empty(clicks);
        Pointer(e, pa, false);
        Assert.Equal(new[] { "A" }, clicks);
        Assert.Equal(ButtonLook.Hovered, a.Look);

        // The pointer was released just above, so this is a full press and release on a button
        // that is already disabled. The count stays at the one earlier click.
        a.Interactable = false;                   // made unusable while held
        Pointer(e, pa, true);
        Pointer(e, pa, false);
        Assert.Single(clicks);
        Assert.Equal(ButtonLook.Disabled, a.Look);
    }

    /// <summary>
    /// Focus skips the button that is not interactable, leaving A and B as the ring. The first
    /// Enter has nothing to click, and the later three produce B, A and A.
    /// </summary>
    [Fact]
    public void Tab_moves_the_focus_among_usable_buttons_and_Enter_clicks_it()
    {
        var clicks = new List<string>();
        var e = Rig(c =>
        {
            Counted(c, "A", new(200, 100), new(100, 50), clicks);
            Counted(c, "Off", new(200, 200), new(100, 50), clicks).Interactable = false;
            Counted(c, "B", new(200, 300), new(100, 50), clicks);
        });
        Key(e, Platform.Key.Enter);               // nothing focused yet
        Key(e, Platform.Key.Tab);
        Assert.Equal("A", e.UI.FocusedButton?.Name);
        Key(e, Platform.Key.Tab);
        Assert.Equal("B", e.UI.FocusedButton?.Name);
        Key(e, Platform.Key.Enter);
        Key(e, Platform.Key.Tab);                 // wraps round
        Key(e, Platform.Key.Enter);
        // From A this steps back to B, and Down then wraps from B to A, so the last click is A's.
        // The final check needs A to be the focused button at that point.
        Key(e, Platform.Key.Tab, shift: true);
        Key(e, Platform.Key.Down);                // arrows navigate a menu too
        Key(e, Platform.Key.Enter);
        Assert.Equal(new[] { "B", "A", "A" }, clicks);

        e.Find("A")!.SetActive(false);            // a focused button that goes away loses the focus
        e.Frame(Dt);
        Assert.Null(e.UI.FocusedButton);
    }

    /// <summary>
    /// The throwing handler sits between two counting ones. A total of 1 + 10 = 11 shows that the
    /// third still ran after the fault, and that holding the key for three frames raised the event
    /// once.
    /// </summary>
    [Fact]
    public void Escape_raises_back_once_per_press()
    {
        var e = Rig(_ => { });
        int backs = 0;
        e.UI.BackPressed += () => backs++;
        e.UI.BackPressed += () => throw new InvalidOperationException("broken handler");
        e.UI.BackPressed += () => backs += 10;
        // SetKey holds the key down until it is told otherwise, unlike the PressKey used in the
        // Key helper, so several frames can pass within one press.
        e.Input.SetKey(Platform.Key.Escape, true, InputSource.Device);
        e.Frame(Dt); e.Frame(Dt); e.Frame(Dt);    // held for three frames
        e.Input.SetKey(Platform.Key.Escape, false, InputSource.Device);
        e.Frame(Dt);
        Assert.Equal(11, backs);
        Assert.Contains(e.Log.Entries, x => x.Text.Contains("broken handler"));
    }

    /// <summary>
    /// The result tells whether a usable button was found and clicked, not whether its listeners
    /// succeeded: Bad returns true although one of them throws. Buttons that are inactive or not
    /// interactable return false and add nothing to the list.
    /// </summary>
    [Fact]
    public void ClickByText_finds_the_usable_button_by_label_or_object_name()
    {
        var clicks = new List<string>();
        Button hidden = null!;
        var e = Rig(c =>
        {
            Counted(c, "Play", new(200, 100), new(100, 50), clicks);
            Counted(c, "Resume", new(200, 200), new(100, 50), clicks).Interactable = false;
            hidden = Counted(c, "Next", new(200, 300), new(100, 50), clicks);
            hidden.Owner.SetActive(false);
            var bad = Counted(c, "Bad", new(200, 400), new(100, 50), clicks);
            bad.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
            bad.OnClick.AddListener(() => clicks.Add("after fault"));
        });
        Assert.True(e.UI.ClickByText("Play"));
        Assert.True(e.UI.ClickByText("Play text"));
        Assert.False(e.UI.ClickByText("Resume"));
        Assert.False(e.UI.ClickByText("Next"));
        Assert.False(e.UI.ClickByText("Nothing"));
        Assert.False(e.UI.Click(hidden));
        Assert.True(e.UI.ClickByText("Bad"));
        Assert.Equal(new[] { "Play", "Play", "Bad", "after fault" }, clicks);
        // The log entry must carry both the exception's message and the button's name, so that a
        // fault can be traced to its button.
        Assert.Contains(e.Log.Entries, x => x.Text.Contains("listener fault") && x.Text.Contains("Bad"));
    }

    /// <summary>
    /// The clone starts with a copy of the template's listeners, so clicking it adds "T" and then
    /// "clone only". The listener added to the clone must not reach the template, whose click adds
    /// just "T".
    /// </summary>
    [Fact]
    public void A_spawned_button_has_its_own_listeners_and_tints_its_own_image()
    {
        var clicks = new List<string>();
        Button template = null!;
        var e = Rig(c => template = Counted(c, "T", new(200, 200), new(100, 50), clicks));
        var clone = e.Instantiate(template.Owner, template.Transform.Parent!).GetComponent<Button>()!;
        clone.OnClick.AddListener(() => clicks.Add("clone only"));
        Assert.True(e.UI.Click(clone));
        Assert.True(e.UI.Click(template));
        Assert.Equal(new[] { "T", "clone only", "T" }, clicks);
        // The image reference must point into the clone's own objects. If it still pointed at the
        // template's image, disabling the clone would fade the template.
        Assert.Same(clone.GetComponent<Image>(), clone.TargetImage);
        clone.Interactable = false;
        Assert.Equal(clone.DisabledColor.A, clone.TargetImage!.DrawColor.A, 3);
        Assert.Equal(1f, template.TargetImage!.DrawColor.A, 3);
    }

    /// <summary>
    /// Each axis pair is the offset from the centre over the radius, with Y flipped, a dead zone of
    /// 0.1 and a maximum length of 1. For (5, 5) the length is about 0.07, inside the dead zone, so
    /// both axes read 0.
    /// </summary>
    [Fact]
    public void The_joystick_writes_both_axes_while_dragged_and_rests_on_release()
    {
        Joystick stick = null!;
        var e = Rig(c => stick = c.CreateJoystick("Stick", Anchor.TopLeft, new(100, 100), new(200, 200)));
        var centre = new Vector2(200, 200);   // radius 100 px at 1280×720
        (Vector2 at, float h, float v)[] cases =
        {
            (centre + new Vector2(100, 0), 1, 0),
            (centre + new Vector2(0, -100), 0, 1),       // up is positive
            (centre + new Vector2(-300, 0), -1, 0),      // beyond the ring: clamped, the drag goes on outside
            (centre + new Vector2(5, 5), 0, 0),          // dead zone
            (centre + new Vector2(0, 55), 0, -0.5f),     // dead zone 0.1 → (0.55 − 0.1) / 0.9
        };
        // The drag must begin on the stick; the cases then move the same held pointer without
        // releasing it.
        Pointer(e, centre, true);
        foreach (var (at, h, v) in cases)
        {
            Pointer(e, at, true);
            e.Frame(Dt);                                  // readers see it from the next frame
            Assert.Equal(h, e.Input.GetAxis("Horizontal"), 3);
            Assert.Equal(v, e.Input.GetAxis("Vertical"), 3);
        }
        Pointer(e, centre + new Vector2(100, 0), true);
        Pointer(e, centre + new Vector2(100, 0), false);
        e.Frame(Dt);
        Assert.Equal(0f, e.Input.GetAxis("Horizontal"));
        Assert.False(stick.IsDragging);

        // Hidden while held (the dialogs hide the controls): the axes let go.
        Pointer(e, centre + new Vector2(100, 0), true);
        stick.Owner.SetActive(false);
        // No release is ever sent here, so the UI itself has to notice that the dragged control is
        // gone, drop it and clear the axes.
        e.Frame(Dt); e.Frame(Dt);
        Assert.Equal(0f, e.Input.GetAxis("Horizontal"));
        Assert.Null(e.UI.DraggedControl);
    }

    /// <summary>
    /// The button is 100×100 with its corner 50 in from the bottom right, so its centre is 100 in
    /// from both edges. Unlike a click, the hold survives sliding off the button and ends when the
    /// pointer is released.
    /// </summary>
    [Fact]
    public void A_touch_button_holds_its_virtual_button_from_press_to_release()
    {
        int downs = 0;
        var e = Rig(c => c.CreateTouchButton("JumpBtn", "Jump", "Jump", Anchor.BottomRight, new(-50, -50), new(100, 100)).OnDown.AddListener(() => downs++));
        var at = new Vector2(1280 - 100, 720 - 100);
        Pointer(e, at, true);
        // The press is written during the previous frame, and GetButtonDown is true for this one
        // alone; the slide below runs another frame and finds it false again.
        e.Frame(Dt);
        Assert.True(e.Input.GetButtonDown("Jump") && e.Input.GetButton("Jump"));
        Pointer(e, at + new Vector2(300, -300), true);   // slid off: still held
        Assert.True(e.Input.GetButton("Jump"));
        Assert.False(e.Input.GetButtonDown("Jump"));
        Pointer(e, at, false);
        e.Frame(Dt);
        Assert.True(e.Input.GetButtonUp("Jump"));
        Assert.False(e.Input.GetButton("Jump"));
        Assert.Equal(1, downs);
    }

    /// <summary>
    /// Movement is turned into canvas units and then multiplied by the sensitivity: 30 / 1.5 × 0.5
    /// = 10. Upward movement is positive, so −15 pixels gives 5.
    /// </summary>
    [Fact]
    public void The_look_area_writes_drag_movement_per_frame_but_not_for_drags_that_start_on_a_button()
    {
        var e = Rig(c =>
        {
            c.CreateLookArea().Sensitivity = 0.5f;
            c.CreateButton("Pause", "II", Anchor.TopRight, new(-10, 10), new(80, 80));
        }, new Vector2(1920, 1080));                    // scale 1.5: 30 px is 20 canvas units
        var start = new Vector2(600, 600);
        Pointer(e, start, true);
        // The look area takes drags yet does not count as UI under the pointer, unlike the Pause
        // button below.
        Assert.False(e.UI.IsPointerOverUI);
        Pointer(e, start + new Vector2(30, -15), true);
        e.Frame(Dt);
        Assert.Equal(10f, e.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(5f, e.Input.GetAxis("Mouse Y"), 3);
        // The axis carries movement since the last frame, not distance from the start, so a held
        // but still pointer must read 0.
        Pointer(e, start + new Vector2(30, -15), true);  // still
        e.Frame(Dt);
        Assert.Equal(0f, e.Input.GetAxis("Mouse X"));
        Pointer(e, start, false);

        var onPause = new Vector2(1920 - 60, 60);
        Pointer(e, onPause, true);
        Assert.True(e.UI.IsPointerOverUI);
        Pointer(e, onPause + new Vector2(-300, 200), true);
        e.Frame(Dt);
        Assert.Equal(0f, e.Input.GetAxis("Mouse X"));
        Assert.True(e.UI.IsPointerOverUI);              // the drag belongs to the button
    }

    // A dialog's full-screen shade is a floor: the focus moves only among the buttons above it, and back
    // (Escape, a pad's B) clicks its cancel button instead of reaching the screen behind.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_keeps_the_focus_and_back_clicks_its_cancel_button(bool pad)
    {
        // The buttons only record their names, so the dialog stays up after Ok and No are clicked,
        // until the test hides it.
        var clicks = new List<string>();
        SceneObject dialog = null!;
        var e = Rig(c =>
        {
            Counted(c, "Menu A", new(200, 100), new(100, 50), clicks);
            Counted(c, "Menu B", new(200, 200), new(100, 50), clicks);
            var shade = c.CreateImage("Shade", new Color(0f, 0f, 0f, 0.5f), ImageShape.Rectangle, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            shade.Fill();
            shade.BlocksPointer = true;
            dialog = shade.Owner;
            Counted(dialog, "Ok", new(600, 400), new(100, 50), clicks);
            Counted(dialog, "No", new(800, 400), new(100, 50), clicks).IsCancel = true;
        });
        int backs = 0;
        e.UI.BackPressed += () => backs++;
        void Submit() { if (pad) Press(e, UISystem.SubmitButton); else Key(e, Platform.Key.Enter); }
        void Back() { if (pad) Press(e, UISystem.CancelButton); else Key(e, Platform.Key.Escape); }

        var seen = new HashSet<string>();
        // Four presses go round the two dialog buttons twice. A menu button taking the focus would
        // appear in the set and fail the comparison.
        for (int i = 0; i < 4; i++) { Key(e, Platform.Key.Tab); seen.Add(e.UI.FocusedButton!.Name); }
        Assert.Equal(new HashSet<string> { "Ok", "No" }, seen);
        Key(e, Platform.Key.Tab);   // on "Ok" again
        Submit();
        Back();
        Assert.Equal(new[] { "Ok", "No" }, clicks);
        Assert.Equal(0, backs);

        // With the shade gone there is no cancel button to click, so the same input now raises
        // BackPressed and adds no click.
        dialog.SetActive(false);
        e.Frame(Dt);
        Back();
        Assert.Equal(1, backs);
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// Presses a named button, as a pad would. The second frame lets the press end, as in Key, so
    /// that the next call counts as a new one.
    /// </summary>
    static void Press(Engine e, string button)
    {
        e.Input.PressButton(button);
        e.Frame(Dt);
        e.Frame(Dt);
    }
}
