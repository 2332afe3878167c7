using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// A widget that follows a pointer from press to release (a drag), wherever the pointer goes meanwhile.
/// It writes the engine's virtual controls as <see cref="InputSource.Screen"/>; the values reach readers
/// from the next frame on, and are put back to rest when the widget is released or switched off.
/// </summary>
public abstract class PointerControl : UIElement
{
    /// <summary>True from the press on this widget until the pointer is released.</summary>
    public bool IsDragging { get; private set; }

    internal override bool IsPointerTarget => true;

    /// <summary>Pointer position in window pixels, the widget's rect in pixels and the canvas scale.</summary>
    internal void Press(Vector2 pointer, UIRect pixelRect, float scale)
    {
        IsDragging = true;
        OnPress(pointer, pixelRect, scale);
    }

    internal void Drag(Vector2 pointer, UIRect pixelRect, float scale)
    {
        if (IsDragging) OnDrag(pointer, pixelRect, scale);
    }

    internal void Release()
    {
        if (!IsDragging) return;
        IsDragging = false;
        OnRelease();
    }

    protected abstract void OnPress(Vector2 pointer, UIRect pixelRect, float scale);
    protected abstract void OnDrag(Vector2 pointer, UIRect pixelRect, float scale);
    protected abstract void OnRelease();

    protected internal override void OnDeactivate() => Release();
    protected internal override void OnDestroyed() => Release();
}

/// <summary>
/// An on-screen stick: a base ring and a knob. Dragging from inside it writes two axes in −1..1 (right and up
/// positive) from the knob's offset over the ring's radius; within the dead zone both read 0, and beyond it
/// the value grows from 0 again so small moves stay smooth. Releasing puts both axes back to 0.
/// </summary>
public sealed class Joystick : PointerControl
{
    public Joystick() { Size = new(220, 220); }

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    /// <summary>Fraction of the radius that reads as no deflection.</summary>
    public float DeadZone { get; set; } = 0.1f;
    /// <summary>Knob size as a fraction of the base.</summary>
    public float KnobSize { get; set; } = 0.42f;
    public Color BaseColor { get; set; } = new(1, 1, 1, 0.25f);
    public Color RingColor { get; set; } = new(1, 1, 1, 0.6f);
    public Color KnobColor { get; set; } = new(1, 1, 1, 0.85f);

    /// <summary>The axes last written (right and up positive).</summary>
    public Vector2 Value { get; private set; }
    /// <summary>Knob offset from the centre as a fraction of the radius (y down, as drawn).</summary>
    public Vector2 KnobOffset { get; private set; }

    protected override void OnPress(Vector2 pointer, UIRect pixelRect, float scale) => OnDrag(pointer, pixelRect, scale);

    protected override void OnDrag(Vector2 pointer, UIRect pixelRect, float scale)
    {
        float radius = Math.Max(1f, Math.Min(pixelRect.Width, pixelRect.Height) * 0.5f);
        var d = (pointer - pixelRect.Center) / radius;
        float len = d.Length();
        if (!float.IsFinite(len)) { d = Vector2.Zero; len = 0; }
        if (len > 1f) { d /= len; len = 1f; }
        KnobOffset = d;
        float dead = Math.Clamp(DeadZone, 0f, 0.95f);
        var v = len <= dead ? Vector2.Zero : d / len * ((len - dead) / (1f - dead));
        Write(new Vector2(v.X, -v.Y));
    }

    protected override void OnRelease()
    {
        KnobOffset = Vector2.Zero;
        Write(Vector2.Zero);
    }

    void Write(Vector2 v)
    {
        Value = v;
        if (Owner == null) return;
        Input.SetAxis(HorizontalAxis, v.X, InputSource.Screen);
        Input.SetAxis(VerticalAxis, v.Y, InputSource.Screen);
    }
}

/// <summary>An on-screen button that holds a virtual button (such as "Jump") from press to release, and shows it pressed.</summary>
public sealed class TouchButton : PointerControl
{
    public TouchButton() { Size = new(120, 120); }

    public string ButtonName { get; set; } = "Jump";
    /// <summary>Text drawn in the middle (empty for none).</summary>
    public string Text { get; set; } = "";
    /// <summary>An icon drawn in the middle instead of, or under, the text.</summary>
    public Icon? Icon { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Circle;
    public Color Color { get; set; } = new(1, 1, 1, 0.35f);
    public Color PressedColor { get; set; } = new(1, 1, 1, 0.7f);
    public Color ForegroundColor { get; set; } = Color.White;
    public float FontSize { get; set; } = 26f;

    /// <summary>Called when the button goes down (for bindings that act on the press itself).</summary>
    public ButtonClickedEvent OnDown { get; private set; } = new();

    public bool IsPressed => IsDragging;

    protected override void OnPress(Vector2 pointer, UIRect pixelRect, float scale)
    {
        Input.SetButton(ButtonName, true, InputSource.Screen);
        OnDown.InvokeLogged(Log, Name);
    }

    protected override void OnDrag(Vector2 pointer, UIRect pixelRect, float scale) { }

    protected override void OnRelease()
    {
        if (Owner != null) Input.SetButton(ButtonName, false, InputSource.Screen);
    }
}

/// <summary>
/// A touch area for looking around: while a drag that began on it lasts, it writes the pointer's movement
/// this frame (canvas units × <see cref="Sensitivity"/>; right and up positive) to two axes, and 0 otherwise.
/// It usually fills the screen beneath the other controls and draws nothing.
/// </summary>
public sealed class LookArea : PointerControl
{
    Vector2 last;

    public string HorizontalAxis { get; set; } = "Mouse X";
    public string VerticalAxis { get; set; } = "Mouse Y";
    public float Sensitivity { get; set; } = 0.2f;

    /// <summary>The axes last written.</summary>
    public Vector2 Value { get; private set; }

    protected override void OnPress(Vector2 pointer, UIRect pixelRect, float scale)
    {
        last = pointer;
        Write(Vector2.Zero);
    }

    protected override void OnDrag(Vector2 pointer, UIRect pixelRect, float scale)
    {
        var d = (pointer - last) / Math.Max(1e-3f, scale) * Sensitivity;
        last = pointer;
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y)) d = Vector2.Zero;
        Write(new Vector2(d.X, -d.Y));
    }

    protected override void OnRelease() => Write(Vector2.Zero);

    void Write(Vector2 v)
    {
        Value = v;
        if (Owner == null) return;
        Input.SetAxis(HorizontalAxis, v.X, InputSource.Screen);
        Input.SetAxis(VerticalAxis, v.Y, InputSource.Screen);
    }
}
