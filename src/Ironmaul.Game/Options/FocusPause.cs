using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Play pauses itself when the window goes to the background (unless the player turned that off).</summary>
public class FocusPause : Behaviour
{
    public PlayCursor? Play;
    bool wasFocused = true;

    protected override void OnFrame()
    {
        bool focused = Input.WindowFocused;
        if (wasFocused && !focused && PlayerOptions.Get(Settings, PlayerOptions.PauseUnfocused) == 1
            && Play.Exists() && Play!.InPlay && GameManager.instance.Exists())
            GameManager.instance!.OnTapPause();
        wasFocused = focused;
    }
}
