using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The controls page: fills its rows for the device in use each time it opens, and while open.</summary>
public class ControlsPage : Behaviour
{
    public readonly List<(Label Action, Label Press)> Rows = new();
    InputDevice? shown;
    IReadOnlyList<InputBinding>? shownTable;

    protected override void OnActivate() => shown = null;

    protected override void OnFrame()
    {
        if (shown == Input.DeviceInUse && ReferenceEquals(shownTable, Input.Bindings)) return;
        shown = Input.DeviceInUse;
        shownTable = Input.Bindings;
        var lines = ControlsSheet.For(Input.DeviceInUse, Input.Bindings);
        for (int i = 0; i < Rows.Count; i++)
        {
            Rows[i].Action.Text = i < lines.Count ? lines[i].Action : "";
            Rows[i].Press.Text = i < lines.Count ? lines[i].Press : "";
        }
    }
}
