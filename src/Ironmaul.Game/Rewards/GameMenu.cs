using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The hall's menu of mini-games: each entry shows its game, and the one on show is lit. The shown game's
/// main control gets the focus when the game is chosen (and on the first frame), and gets it back when a
/// spin that made it unusable is over, so Enter or a pad's A plays again at once.
/// </summary>
public sealed class GameMenu : Behaviour
{
    public List<Button> Entries = new();
    /// <summary>The main control of each game, by game index (null for a game without one).</summary>
    public List<Button?> Controls = new();
    public Color Chosen = Color.White, Other = Color.Gray;

    bool started;
    bool keepFocus;
    // The chosen game's control is laid out (and usable) only from the next frame.
    Button? focusNext;

    /// <summary>An entry's button.</summary>
    public void Choose(int index)
    {
        var bank = Coins_manager.instance;
        if (!bank.Exists()) return;
        bank!.ChooseGame(index);
        if (index >= 0 && index < Controls.Count) focusNext = Controls[index];
    }

    protected override void OnFrame()
    {
        var bank = Coins_manager.instance;
        int shown = bank.Exists() ? bank!.no : -1;
        var control = shown >= 0 && shown < Controls.Count ? Controls[shown] : null;
        if (!started)
        {
            started = true;
            focusNext ??= control;
        }
        if (focusNext != null)
        {
            Engine.UI.Focus(focusNext);
            focusNext = null;
        }
        KeepControlFocused(control);
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].TargetImage != null) Entries[i].TargetImage!.Color = i == shown ? Chosen : Other;
    }

    void KeepControlFocused(Button? control)
    {
        var focused = Engine.UI.FocusedButton;
        if (control == null || Input.GetPointerDown(0) || (focused != null && focused != control)) keepFocus = false;
        else if (focused == control) keepFocus = true;
        else if (keepFocus && control.IsUsable) Engine.UI.Focus(control);
    }
}
