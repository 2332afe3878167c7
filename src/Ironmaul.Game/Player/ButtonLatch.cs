using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Keeps a button press until a physics step takes it. A press is seen in the frame it goes down; a
/// frame without a physics step (slow motion, a fast display) keeps it for the next step, and the
/// several steps of one frame take it once.
/// </summary>
public sealed class ButtonLatch(string button)
{
    public string Button { get; } = button;
    bool pending;
    long takenFrame = -1;

    /// <summary>Every frame, after the frame's physics steps: a press no step took waits for the next.</summary>
    public void Frame(Input input, long frame)
    {
        if (input.GetButtonDown(Button) && takenFrame != frame) pending = true;
    }

    /// <summary>In a physics step: whether a press is waiting; it is used up either way.</summary>
    public bool Take(Input input, long frame)
    {
        bool now = input.GetButtonDown(Button) && takenFrame != frame;
        if (now) takenFrame = frame;
        bool pressed = pending || now;
        pending = false;
        return pressed;
    }
}
