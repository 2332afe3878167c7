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
    /// <summary>The dialog asking for a key, and the line telling what the last change did.</summary>
    public SceneObject? CaptureDialog;
    public Label? CaptureText, KeyMessage;
    public const string KeysSection = "Keys";

    RebindSlot? capturing;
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
        int next = option.IsSwitch ? 1 - now : now + direction * option.Step;
        PlayerOptions.Set(Engine, option, next);
        Refresh();
    }

    public void ResetCurrent()
    {
        if (Current == KeysSection)
        {
            KeyRebinds.Reset(Engine);
            if (KeyMessage != null) KeyMessage.Text = "The keys are back as the game came.";
        }
        else PlayerOptions.Reset(Engine, Current);
        Refresh();
    }

    public void Refresh()
    {
        foreach (var (option, value) in Rows) value.Text = option.Show(PlayerOptions.Get(Settings, option));
        var table = Input.Bindings ?? DesktopBindings.Table;
        foreach (var (slot, key) in KeyRows) key.Text = DesktopBindings.KeyName(KeyRebinds.KeyOf(table, slot));
    }

    /// <summary>Asks for the next key for a slot (Escape, or the dialog's Cancel, keeps the old one).</summary>
    public void Capture(RebindSlot slot)
    {
        capturing = slot;
        if (CaptureText != null) CaptureText.Text = $"Press a key for {slot.Action}";
        CaptureDialog?.SetActive(true);
        Engine.UI.Focus(null);
    }

    public void CancelCapture()
    {
        capturing = null;
        CaptureDialog?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (capturing == null) return;
        if (CaptureDialog != null && !CaptureDialog.ActiveSelf) { capturing = null; return; }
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
}
