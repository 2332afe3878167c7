using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Keeps the level buttons telling the player what they are: a padlock line under each locked one and a
/// bar under the level picked last.
/// </summary>
public class LevelButtonsLook : Behaviour
{
    readonly List<(Button button, SceneObject chosen, SceneObject locked)> cells = new();
    /// <summary>The level index picked on this screen, or -1.</summary>
    public int Selected = -1;

    public void Add(Button button, SceneObject chosen, SceneObject locked) => cells.Add((button, chosen, locked));

    protected override void OnFrame()
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var (button, chosen, locked) = cells[i];
            if (!button.Exists()) continue;
            if (chosen.ActiveSelf != (i == Selected)) chosen.SetActive(i == Selected);
            if (locked.ActiveSelf != !button.Interactable) locked.SetActive(!button.Interactable);
        }
    }
}
