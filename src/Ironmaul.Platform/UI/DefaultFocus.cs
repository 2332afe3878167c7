namespace Ironmaul.Platform;

/// <summary>
/// Gives <see cref="Button"/> the keyboard focus whenever this object is shown (a menu opening, a dialog
/// popping up), so Enter or a pad's A works at once and the focus ring shows where it will act. When that
/// button is not usable, the first usable one on screen gets it. When the focus goes away later (a dialog
/// above closed with its focused button), the button takes it back if it can be reached.
/// </summary>
public sealed class DefaultFocus : Behaviour
{
    public Button? Button;
    bool pending;

    protected internal override void OnActivate() => pending = true;

    // Waits for the frame step: on activation the button may not be laid out or usable yet.
    protected internal override void OnFrame()
    {
        var ui = Engine.UI;
        if (pending)
        {
            pending = false;
            if (Button.Exists() && Button!.IsUsable) ui.Focus(Button);
            else
            {
                ui.Focus(null);
                ui.FocusFirst();
            }
        }
        else if (ui.FocusDropped && ui.FocusedButton == null && Button.Exists() && ui.IsReachable(Button!))
            ui.Focus(Button);
    }
}
