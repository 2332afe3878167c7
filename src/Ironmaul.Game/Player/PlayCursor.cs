using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Play owns the mouse: while the hero's controls are up, time runs and he lives, the cursor is asked
/// to be captured (the mouse then looks and fights); menus, dialogs and pauses free it. Escape (the
/// UI's back, also a pad's Start) pauses play and, on the pause panel, resumes it.
/// </summary>
public class PlayCursor : Behaviour
{
    /// <summary>The on-screen controls: shown only while the hero is in play.</summary>
    public SceneObject? Controls;

    Action? onBack;

    protected override void OnCreate()
    {
        onBack = OnBack;
        Engine.UI.BackPressed += onBack;
    }

    protected override void OnDestroyed()
    {
        if (onBack != null) Engine.UI.BackPressed -= onBack;
        Input.WantsCursorCaptured = false;
    }

    protected override void OnDeactivate() => Input.WantsCursorCaptured = false;

    protected override void OnFrame() => Input.WantsCursorCaptured = InPlay;

    /// <summary>The hero is playing: controls up, time running, hero alive, play begun.</summary>
    public bool InPlay
    {
        get
        {
            if (!Controls.Exists() || !Controls!.ActiveInHierarchy || Time.TimeScale <= 0f) return false;
            var gm = GameManager.instance;
            if (gm.Exists() && !gm!.GamePlayed) return false;
            var hero = Engine.FindWithTag(GameTags.Player);
            return hero != null && hero.GetComponent<MyThirdPersonUserControl>() != null;
        }
    }

    void OnBack()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        var d = GameDialogs.instance;
        bool paused = d.Exists() && d!.pausedPanel.Exists() && d.pausedPanel!.ActiveInHierarchy;
        if (paused) gm!.OnTapResume();
        else if (InPlay) gm!.OnTapPause();
        // Free the cursor at once, not a frame later: the pause panel wants clicking.
        Input.WantsCursorCaptured = InPlay;
    }
}

/// <summary>
/// Writes what to press under the on-screen buttons' names for the device in use: the keys while a
/// keyboard or mouse is in use, the pad's buttons while a pad is; nothing for touch (the button is it).
/// </summary>
public class ButtonKeyHints : Behaviour
{
    /// <summary>Each button and the virtual control whose keys it shows.</summary>
    public List<(TouchButton button, string control)> Buttons = new();
    readonly Dictionary<TouchButton, string> plain = new();
    InputDevice shown = InputDevice.Touch;
    IReadOnlyList<InputBinding>? shownTable;

    protected override void OnFirstFrame()
    {
        foreach (var (b, _) in Buttons) plain[b] = b.Text;
        Refresh(true);
    }

    protected override void OnFrame() => Refresh(false);

    InputDevice Named => Input.KeyboardInUse ? InputDevice.KeyboardMouse
        : Input.DeviceInUse == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Touch;

    void Refresh(bool force)
    {
        var device = Named;
        if (device == shown && ReferenceEquals(shownTable, Input.Bindings) && !force) return;
        shown = device;
        shownTable = Input.Bindings;
        var table = Input.Bindings ?? DesktopBindings.Table;
        foreach (var (b, control) in Buttons)
        {
            if (!plain.TryGetValue(b, out var text)) continue;
            string press = device == InputDevice.Touch ? "" : ControlsSheet.PressFor(device, control, table);
            b.Text = press.Length > 0 ? text + "\n" + press : text;
        }
    }
}
