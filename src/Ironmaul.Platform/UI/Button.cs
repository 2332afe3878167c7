namespace Ironmaul.Platform;

/// <summary>The listeners of a click (or of a press on a touch button). A spawned copy gets its own list.</summary>
public sealed class ButtonClickedEvent : ISceneData
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Calls every listener in the order added; an exception stops the rest and reaches the caller.</summary>
    public void Invoke()
    {
        foreach (var l in Current()) l();
    }

    /// <summary>Calls every listener; one that throws is logged with the object's name and the others still run.</summary>
    internal void InvokeLogged(Log log, string objectName)
    {
        foreach (var l in Current())
        {
            try { l(); }
            catch (Exception e) { log.Error($"click listener on {objectName} threw: {e}"); }
        }
    }

    // Listeners may add or remove listeners while being called; they act from the next click on.
    Action[] Current()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        return snapshot;
    }

    object ISceneData.CloneForSpawn()
    {
        var copy = new ButtonClickedEvent();
        copy.listeners.AddRange(listeners);
        copy.dirty = true;
        return copy;
    }
}

public enum ButtonLook { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A clickable element. <see cref="Interactable"/> is its "usable" flag; a click (press and release over
/// the same button, Enter on the focused one, or a script) calls the <see cref="OnClick"/> listeners. Its looks
/// tint the <see cref="TargetImage"/> (by default the image on the same object); its text is the first label below it.
/// </summary>
public sealed class Button : UIElement
{
    Image? target;
    bool targetResolved;

    public Button() { Size = new(240, 72); }

    /// <summary>Usable: only an interactable button can be clicked. A non-interactable one still blocks the pointer.</summary>
    public bool Interactable { get; set; } = true;
    public ButtonClickedEvent OnClick { get; private set; } = new();
    /// <summary>A cancel button (close, back, no) is clicked by Escape, or a gamepad's B, while it is the
    /// top-most usable one on screen.</summary>
    public bool IsCancel { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.9f, 0.93f, 1f);
    public Color PressedColor { get; set; } = new(0.7f, 0.72f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.65f, 0.65f, 0.65f, 0.5f);

    /// <summary>The image its looks tint (the image on its own object unless set).</summary>
    public Image? TargetImage
    {
        get
        {
            if (!targetResolved && Owner != null) { Target(GetComponent<Image>()); }
            return target;
        }
        set => Target(value);
    }

    void Target(Image? image)
    {
        if (target != null && target.tintedBy == this) target.tintedBy = null;
        target = image;
        targetResolved = true;
        if (image != null) image.tintedBy = this;
    }

    /// <summary>The label that shows the button's text: the first one on its object or below it.</summary>
    public Label? Label => Owner.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>The label's text; setting it on a button without a label adds one that fills the button.</summary>
    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            var l = Label;
            if (l == null)
            {
                var o = Owner.CreateChild("Text");
                l = o.AddComponent<Label>();
                l.Fill();
                l.Color = new Color(0.1f, 0.1f, 0.12f);
            }
            l.Text = value;
        }
    }

    /// <summary>Whether the button can be clicked now: usable, enabled and on an active object.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    public bool IsHovered => Owner != null && ReferenceEquals(Engine.UI.HoveredElement, this);
    public bool IsPressed => Owner != null && Engine.UI.IsShownPressed(this);
    public bool IsFocused => Owner != null && ReferenceEquals(Engine.UI.FocusedButton, this);

    public ButtonLook Look =>
        !Interactable ? ButtonLook.Disabled : IsPressed ? ButtonLook.Pressed : IsHovered || IsFocused ? ButtonLook.Hovered : ButtonLook.Normal;

    public Color CurrentTint => Look switch
    {
        ButtonLook.Disabled => DisabledColor,
        ButtonLook.Pressed => PressedColor,
        ButtonLook.Hovered => HoverColor,
        _ => NormalColor,
    };

    internal override bool IsPointerTarget => true;

    protected internal override void OnCreate() { _ = TargetImage; }

    public override string ToString() => $"Button({Owner?.Name}: \"{Text}\")";
}
