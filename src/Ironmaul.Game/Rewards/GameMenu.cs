using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The hall's menu of mini-games: each entry shows its game, and the one on show is lit.</summary>
public sealed class GameMenu : Behaviour
{
    public List<Button> Entries = new();
    /// <summary>The main control of each game, which gets the focus when the game is chosen.</summary>
    public List<Button?> Controls = new();
    public Color Chosen = Color.White, Other = Color.Gray;

    /// <summary>An entry's button.</summary>
    public void Choose(int index)
    {
        var bank = Coins_manager.instance;
        if (!bank.Exists()) return;
        bank!.ChooseGame(index);
        if (index >= 0 && index < Controls.Count && Controls[index] != null) focusNext = Controls[index];
    }

    // The chosen game's control is laid out (and usable) only from the next frame.
    Button? focusNext;

    protected override void OnFrame()
    {
        if (focusNext != null)
        {
            Engine.UI.Focus(focusNext);
            focusNext = null;
        }
        var bank = Coins_manager.instance;
        int shown = bank.Exists() ? bank!.no : -1;
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].TargetImage != null) Entries[i].TargetImage!.Color = i == shown ? Chosen : Other;
    }
}
