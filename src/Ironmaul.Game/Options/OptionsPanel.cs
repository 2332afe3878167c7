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
        PlayerOptions.Reset(Engine, Current);
        Refresh();
    }

    public void Refresh()
    {
        foreach (var (option, value) in Rows) value.Text = option.Show(PlayerOptions.Get(Settings, option));
    }
}
