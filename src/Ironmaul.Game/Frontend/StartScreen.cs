using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The loading screen the program opens on: the title and a filling bar for a moment, then the main menu.
/// A key, a click or a pad button goes on at once, and a later visit (back from the rewards scene) does not
/// wait at all.
/// </summary>
public class StartScreen : Behaviour
{
    public Image? Bar;
    /// <summary>Seconds the screen shows on the first start of a run.</summary>
    public float Duration = 1.2f;
    float shown;
    bool leaving;

    protected override void OnFirstFrame()
    {
        Time.TimeScale = 1f;
        if (Scenes.LoadCount > 1) Duration = 0f;
    }

    protected override void OnFrame()
    {
        if (leaving) return;
        shown += Time.UnscaledDeltaTime;
        if (Bar.Exists()) Bar!.FillAmount = Duration > 0f ? Math.Clamp(shown / Duration, 0f, 1f) : 1f;
        if (shown >= Duration || Input.AnyDown)
        {
            leaving = true;
            Scenes.LoadScene(GameScenes.MainScene);
        }
    }
}
