using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>One laid-out element: its rect in window pixels and its canvas's scale (pixels per canvas unit).</summary>
public readonly record struct UIDrawItem(UIElement Element, UIRect Rect, float Scale, Canvas Canvas);

/// <summary>
/// The engine's UI: the active canvases, the pointer over them and the keyboard focus. Each frame, right
/// after input is read, it lays the canvases out for the window size, finds the top-most element that takes
/// the pointer (canvases by sort order, then hierarchy order: later siblings and children on top), tracks
/// hover and press, clicks a button released over the same button it was pressed on, and drives the
/// on-screen controls. Tab and the arrow keys move the focus among usable buttons, Enter clicks the focused
/// one. Escape is back: it clicks the top-most usable cancel button (<see cref="Button.IsCancel"/>) when one
/// is on screen, and otherwise raises <see cref="BackPressed"/> and sets <see cref="BackDown"/> for the frame.
/// A gamepad reaches the same through the virtual buttons <see cref="SubmitButton"/> (Enter) and
/// <see cref="CancelButton"/> (back, only while no on-screen stick is shown: in play that button is the
/// pad's own), its d-pad arriving as arrow keys.
/// </summary>
public sealed class UISystem
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<UIDrawItem> items = new();
    readonly List<UIDrawItem> searchItems = new();
    int serial;
    bool sawJoystick;

    UIElement? hovered;
    Button? pressed;
    PointerControl? captured;
    Button? focused;

    public UISystem(Engine engine) { this.engine = engine; }

    /// <summary>The canvases that are active now, in the order they became active.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The player's UI scale, 1 as the screens are laid out (see <see cref="Canvas.MinimumSize"/>).</summary>
    public float Scale { get => playerScale; set => playerScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f; }
    float playerScale = 1f;

    /// <summary>The player's text size, 1 as laid out: larger text grows where its box has room, and never past it.</summary>
    public float TextScale { get => textScale; set => textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 1.6f) : 1f; }
    float textScale = 1f;

    /// <summary>Virtual button that presses the focused button (a gamepad's A).</summary>
    public const string SubmitButton = "Submit";
    /// <summary>Virtual button that means back in menus (a gamepad's B).</summary>
    public const string CancelButton = "Cancel";

    /// <summary>Raised once each time back goes down and no cancel button took it.</summary>
    public event Action? BackPressed;

    /// <summary>A button was clicked with the pointer (not by keys or a script); a recording listens.</summary>
    public event Action<Button>? PointerClicked;

    /// <summary>
    /// While set, the pad's submit and back buttons do nothing in menus: a screen waiting for the player to
    /// press any pad button takes them (Escape, and the pad's Start, still go back).
    /// </summary>
    public bool PadButtonsTaken { get; set; }

    /// <summary>True in the frame in which back went down and no cancel button took it.</summary>
    public bool BackDown { get; private set; }

    /// <summary>The top-most element under the pointer that takes the pointer (a button, an on-screen control or a blocker).</summary>
    public UIElement? HoveredElement => hovered;
    /// <summary>The button the pointer went down on, until it is released.</summary>
    public Button? PressedButton => pressed;
    /// <summary>The on-screen control being dragged, if any.</summary>
    public PointerControl? DraggedControl => captured;
    public Button? FocusedButton => focused;

    /// <summary>True when the pointer is over, or dragging, something of the UI other than a look area, so
    /// the game can ignore pointer looks and aims that belong to a button or a stick.</summary>
    public bool IsPointerOverUI =>
        (hovered != null && hovered is not LookArea) || pressed != null || (captured != null && captured is not LookArea);

    internal bool IsShownPressed(Button b) => ReferenceEquals(pressed, b) && ReferenceEquals(hovered, b);

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.activationSerial = ++serial;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Forgets the pointer, focus and canvases (a new scene starts).</summary>
    public void Clear()
    {
        captured?.Release();
        captured = null;
        pressed = null;
        hovered = null;
        focused = null;
        PadButtonsTaken = false;
        canvases.Clear();
    }

    // ---- layout ----
    /// <summary>Lays every active canvas out for a window of this size, bottom first. The list is reused by the next call.</summary>
    public IReadOnlyList<UIDrawItem> Layout(Vector2 screenSize)
    {
        Layout(screenSize, items);
        return items;
    }

    void Layout(Vector2 screenSize, List<UIDrawItem> into)
    {
        into.Clear();
        sawJoystick = false;
        sorted.Clear();
        foreach (var c in canvases)
        {
            int i = sorted.Count;
            while (i > 0 && Before(c, sorted[i - 1])) i--;
            sorted.Insert(i, c);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (canvas.IsDestroyed || !canvas.Owner.ActiveInHierarchy) continue;
            float scale = canvas.ScaleFor(screenSize);
            var size = canvas.SizeFor(screenSize);
            var root = new UIRect(0, 0, size.X, size.Y);
            var t = canvas.Transform;
            AddComponents(t.Owner, root, scale, canvas, into);
            for (int k = 0; k < t.ChildCount; k++) Collect(t.GetChild(k), root, scale, UISqueeze.None, canvas, into);
        }
        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.activationSerial < b.activationSerial);
    }

    /// <param name="parent">The parent's rect as laid out; <paramref name="squeeze"/> maps it to where it is drawn.</param>
    void Collect(Transform t, UIRect parent, float scale, UISqueeze squeeze, Canvas canvas, List<UIDrawItem> into)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy || o.destroyed) return;
        if (o.GetComponent<Canvas>() != null) return;   // a nested canvas lays itself out
        var e = o.GetComponent<UIElement>();
        var rect = e == null ? parent : e.LayoutIn(parent);
        if (e != null && e.FitInParent) squeeze = squeeze.Then(UISqueeze.Fit(rect, parent));
        AddComponents(o, squeeze.Apply(rect), scale, canvas, into, squeeze.K);
        for (int k = 0; k < t.ChildCount; k++) Collect(t.GetChild(k), rect, scale, squeeze, canvas, into);
    }

    /// <param name="shrink">How much smaller than the canvas's scale a fitted box draws its text and lines.</param>
    void AddComponents(SceneObject o, UIRect rect, float scale, Canvas canvas, List<UIDrawItem> into, float shrink = 1f)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIElement el && el.IsActiveAndEnabled)
            {
                into.Add(new UIDrawItem(el, rect.Scaled(scale), scale * shrink, canvas));
                if (el is Joystick) sawJoystick = true;
            }
    }

    /// <summary>The top-most pointer target at a point in window pixels, from the last layout.</summary>
    UIDrawItem? HitTest(Vector2 pointer)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Element.IsPointerTarget && it.Rect.Contains(pointer)) return it;
        }
        return null;
    }

    UIDrawItem? Find(UIElement e)
    {
        for (int i = 0; i < items.Count; i++) if (ReferenceEquals(items[i].Element, e)) return items[i];
        return null;
    }

    // ---- the frame ----
    /// <summary>Reads the pointer and keys of this frame; called by the engine right after input.</summary>
    public void ProcessInput()
    {
        var input = engine.Input;
        Layout(input.ScreenSize, items);
        var pointer = input.PointerPosition;
        bool held = input.GetPointer(0), down = input.GetPointerDown(0);

        var hit = HitTest(pointer);
        hovered = hit?.Element;

        // A drag lasts until release, wherever the pointer goes; a control switched off lets go at once.
        if (captured != null)
        {
            var at = captured.IsActiveAndEnabled ? Find(captured) : null;
            if (!held || at == null) { captured.Release(); captured = null; }
            else captured.Drag(pointer, at.Value.Rect, at.Value.Scale);
        }

        Button? click = null;
        if (down && hit != null)
        {
            focused = null;   // pointer use ends keyboard navigation
            var h = hit.Value;
            if (h.Element is Button b) { if (b.Interactable) pressed = b; }
            else if (h.Element is PointerControl pc && captured == null)
            {
                captured = pc;
                pc.Press(pointer, h.Rect, h.Scale);
            }
        }
        if (pressed != null && (!held || !pressed.IsUsable))
        {
            if (!held && pressed.IsUsable && ReferenceEquals(hovered, pressed)) click = pressed;
            pressed = null;
        }

        bool byPointer = click != null;
        Keyboard(input, ref click);
        if (click != null && Click(click) && byPointer) PointerClicked?.Invoke(click);
    }

    void Keyboard(Input input, ref Button? click)
    {
        FocusDropped = false;
        if (focused != null && !IsReachable(focused))
        {
            focused = null;
            FocusDropped = true;
        }
        int step = 0;
        if (input.GetKeyDown(Key.Tab)) step = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        else if (focused != null || !sawJoystick)
        {
            // Arrows double as movement keys in play, so they only navigate menus or an existing focus.
            if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right)) step = 1;
            else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left)) step = -1;
        }
        if (step != 0) MoveFocus(step);
        bool submit = input.GetKeyDown(Key.Enter) || (!PadButtonsTaken && input.GetButtonDown(SubmitButton));
        if (submit && focused != null && focused.IsUsable) click ??= focused;
        BackDown = false;
        if (input.GetKeyDown(Key.Escape) || (!sawJoystick && !PadButtonsTaken && input.GetButtonDown(CancelButton)))
        {
            var cancel = TopCancelButton();
            if (cancel != null) click ??= cancel;
            else { BackDown = true; RaiseBack(); }
        }
    }

    /// <summary>The top-most usable cancel button of the last layout, if any.</summary>
    Button? TopCancelButton()
    {
        int floor = ModalFloor();
        for (int i = items.Count - 1; i >= floor; i--)
            if (items[i].Element is Button { IsCancel: true } b && b.IsUsable) return b;
        return null;
    }

    /// <summary>Moves the keyboard focus to the next (1) or previous (−1) usable button in drawing order,
    /// among the buttons above the top-most screen-wide pointer blocker (a dialog's shade keeps the focus in
    /// the dialog).</summary>
    public void MoveFocus(int step)
    {
        int floor = ModalFloor();
        int n = items.Count - floor;
        if (n <= 0) return;
        int start = -1;
        if (focused != null)
            for (int i = 0; i < n; i++) if (ReferenceEquals(items[floor + i].Element, focused)) { start = i; break; }
        if (start < 0) start = step > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + step * k) % n + n) % n;
            if (items[floor + i].Element is Button b && b.IsUsable) { focused = b; return; }
        }
    }

    /// <summary>True in the frame in which the focused button went away (hidden, unusable or behind a dialog).</summary>
    public bool FocusDropped { get; private set; }

    /// <summary>Usable, laid out in the last layout and not behind a dialog's shade: the focus can stay on it.</summary>
    public bool IsReachable(Button button) => button.IsUsable && IsAboveModal(button);

    /// <summary>Laid out this frame and not hidden behind a dialog's shade.</summary>
    bool IsAboveModal(UIElement e)
    {
        int floor = ModalFloor();
        for (int i = floor; i < items.Count; i++) if (ReferenceEquals(items[i].Element, e)) return true;
        return false;
    }

    /// <summary>Index of the first item above the top-most pointer blocker that covers its whole canvas (0 when none does).</summary>
    int ModalFloor()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Element is not Button && it.Element.BlocksPointer && Covers(it.Rect, engine.Input.ScreenSize)) return i + 1;
        }
        return 0;
        static bool Covers(UIRect r, Vector2 size) => r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= size.X - 0.5f && r.Y + r.Height >= size.Y - 0.5f;
    }

    /// <summary>Gives a button the keyboard focus (null clears it).</summary>
    public void Focus(Button? button) => focused = button != null && button.IsUsable ? button : null;

    /// <summary>Gives the focus to the first usable button on screen (above any dialog's shade), if none has it.</summary>
    public void FocusFirst()
    {
        if (focused != null) return;
        Layout(engine.Input.ScreenSize, items);   // what was shown since this frame's input counts too
        MoveFocus(1);
    }

    void RaiseBack()
    {
        var handlers = BackPressed;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { engine.Log.Error($"back handler threw: {e}"); }
        }
    }

    // ---- clicks for scripts and tests ----
    /// <summary>Clicks a button as a player would: only a usable one (interactable, enabled, active). True when clicked.</summary>
    public bool Click(Button? button)
    {
        if (!button.Exists() || !button!.IsUsable) return false;
        button.OnClick.InvokeLogged(engine.Log, button.Name);
        return true;
    }

    /// <summary>The usable button whose label text or object name is <paramref name="textOrName"/>; the top-most
    /// one on screen when several match. Null when none does.</summary>
    public Button? FindButton(string textOrName)
    {
        Layout(engine.Input.ScreenSize, searchItems);
        for (int i = searchItems.Count - 1; i >= 0; i--)
            if (searchItems[i].Element is Button b && Matches(b, textOrName)) return b;
        // Buttons outside any canvas are not drawn, but scripts and fixtures may still use them.
        foreach (var b in engine.ActiveScene.FindComponents<Button>())
            if (Matches(b, textOrName)) return b;
        return null;
        static bool Matches(Button b, string s) => b.IsUsable && (b.Name == s || b.Text == s);
    }

    /// <summary>Clicks the usable button with this label text or object name; false when there is none.</summary>
    public bool ClickByText(string textOrName) => Click(FindButton(textOrName));
}
