using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The Options screen at work: one section shown at a time, each row's value as stored, every change
/// applied to the engine at once and kept in the settings.
/// </summary>
public class OptionsPanel : Behaviour
{
    /// <summary>A row of the screen: the option and the label showing its value.</summary>
    public readonly List<(OptionSpec Option, Label Value)> Rows = new();
    /// <summary>Per section: its name, its group of rows and its tab.</summary>
    public readonly List<(string Name, SceneObject Rows, Button Tab)> Sections = new();
    public Color TabColour, ChosenTabColour;
    /// <summary>The Keys section: per slot, the label naming its key.</summary>
    public readonly List<(RebindSlot Slot, Label Key)> KeyRows = new();
    /// <summary>Per slot and device: the label naming its mouse or pad button (Keys and Pad sections).</summary>
    public readonly List<(RebindSlot Slot, ButtonDevice Device, Label Name)> ButtonRows = new();
    /// <summary>The dialog asking for a key or button, its Cancel, and the lines telling what the last change did.</summary>
    public SceneObject? CaptureDialog;
    public Button? CaptureCancel;
    public Label? CaptureTitle, CaptureText, CaptureHint, KeyMessage, PadMessage;
    public const string KeysSection = "Keys", PadSection = "Pad";

    RebindSlot? capturing;
    ButtonDevice? capturingDevice;   // null: a key
    int askedAt;
    Button? askedFrom;   // the focused button that asked, to have the focus back after
    static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>The section on screen.</summary>
    public string Current { get; private set; } = "";

    protected override void OnActivate()
    {
        if (Current.Length == 0 && Sections.Count > 0) Show(Sections[0].Name);
        Refresh();
    }

    public void Show(string section)
    {
        Current = section;
        foreach (var (name, rows, tab) in Sections)
        {
            rows.SetActive(name == section);
            var look = tab.GetComponent<Image>();
            if (look != null) look.Color = name == section ? ChosenTabColour : TabColour;
        }
    }

    /// <summary>One step up or down (a switch flips).</summary>
    public void Step(OptionSpec option, int direction)
    {
        int now = PlayerOptions.Get(Settings, option);
        int next = option.IsSwitch ? 1 - now : Math.Min(now + direction * option.Step, PlayerOptions.Highest(Engine, option));
        PlayerOptions.Set(Engine, option, next);
        Refresh();
    }

    public void ResetCurrent()
    {
        if (Current == KeysSection)
        {
            KeyRebinds.Reset(Engine);
            ButtonRebinds.Reset(Engine, ButtonDevice.Mouse);
            if (KeyMessage != null) KeyMessage.Text = "The keys and mouse buttons are back as the game came.";
        }
        else if (Current == PadSection)
        {
            ButtonRebinds.Reset(Engine, ButtonDevice.Pad);
            if (PadMessage != null) PadMessage.Text = "The pad's buttons are back as the game came.";
        }
        else PlayerOptions.Reset(Engine, Current);
        Refresh();
    }

    public void Refresh()
    {
        foreach (var (option, value) in Rows) value.Text = option.Show(PlayerOptions.Get(Settings, option));
        var table = Input.Bindings ?? DesktopBindings.Table;
        foreach (var (slot, key) in KeyRows) key.Text = DesktopBindings.KeyName(KeyRebinds.KeyOf(table, slot));
        foreach (var (slot, device, name) in ButtonRows) name.Text = ButtonRebinds.Name(device, ButtonRebinds.ButtonOf(table, slot, device));
    }

    /// <summary>Asks for the next key for a slot (Escape, or the dialog's Cancel, keeps the old one).</summary>
    public void Capture(RebindSlot slot) => Ask(slot, null, $"Press a key for {slot.Action}", "Escape keeps the old one");

    /// <summary>
    /// Asks for the next mouse or pad button for a slot. Every click is an answer, so the mouse's question has
    /// no Cancel to click (Escape keeps the old one); the pad's takes A and B too (Start keeps the old one).
    /// </summary>
    public void Capture(RebindSlot slot, ButtonDevice device) => Ask(slot, device,
        device == ButtonDevice.Mouse ? $"Click a mouse button for {slot.Action}" : $"Press a pad button for {slot.Action}",
        device == ButtonDevice.Mouse ? "Escape keeps the old one" : "Start or Escape keeps the old one");

    void Ask(RebindSlot slot, ButtonDevice? device, string question, string hint)
    {
        capturing = slot;
        capturingDevice = device;
        askedAt = Time.FrameCount;
        askedFrom = Engine.UI.FocusedButton;
        if (CaptureTitle != null) CaptureTitle.Text = device == null ? "New key" : "New button";
        if (CaptureText != null) CaptureText.Text = question;
        if (CaptureHint != null) CaptureHint.Text = hint;
        CaptureCancel?.Owner.SetActive(device != ButtonDevice.Mouse);
        CaptureDialog?.SetActive(true);
        Engine.UI.Focus(null);
        Engine.UI.PadButtonsTaken = device == ButtonDevice.Pad;
    }

    public void CancelCapture()
    {
        capturing = null;
        Engine.UI.PadButtonsTaken = false;
        CaptureDialog?.SetActive(false);
        // A keyboard or pad player carries on from the button that asked.
        if (askedFrom.Exists()) Engine.UI.Focus(askedFrom);
        askedFrom = null;
    }

    protected override void OnDeactivate()
    {
        if (capturing != null) CancelCapture();
    }

    protected override void OnFrame()
    {
        if (capturing == null) return;
        if (CaptureDialog != null && !CaptureDialog.ActiveSelf) { CancelCapture(); return; }
        // The press that asked the question is not its answer.
        if (Time.FrameCount == askedAt) return;
        if (capturingDevice is ButtonDevice device)
        {
            // Escape is back for the mouse's question, which has no Cancel button to take it.
            if (device == ButtonDevice.Mouse && Input.GetKeyDown(Key.Escape)) { CancelCapture(); return; }
            int code = Pressed(device);
            if (code < 0) return;
            string? told = ButtonRebinds.Rebind(Engine, capturing, device, code);
            var line = device == ButtonDevice.Mouse ? KeyMessage : PadMessage;
            if (line != null) line.Text = told ?? $"{capturing.Action}: {ButtonRebinds.Name(device, code)}";
            CancelCapture();
            Refresh();
            return;
        }
        foreach (var key in Keys)
        {
            if (key == Key.None || key == Key.Escape || !Input.GetKeyDown(key)) continue;
            string? told = KeyRebinds.Rebind(Engine, capturing, key);
            if (!KeyRebinds.Bindable(key))
            {
                if (CaptureText != null) CaptureText.Text = told ?? "";
                return;
            }
            if (KeyMessage != null) KeyMessage.Text = told ?? $"{capturing.Action}: {DesktopBindings.KeyName(key)}";
            CancelCapture();
            Refresh();
            return;
        }
    }

    /// <summary>The mouse or pad button that went down this frame, -1 for none.</summary>
    int Pressed(ButtonDevice device)
    {
        if (device == ButtonDevice.Mouse)
        {
            for (int b = 0; b < 3; b++) if (Input.GetPointerDown(b)) return b;
            return -1;
        }
        foreach (var b in ButtonRebinds.PadChoices) if (Input.GetPadButtonDown(b)) return (int)b;
        return -1;
    }
}
