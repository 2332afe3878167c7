using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The sandbox's Escape: it hides the hero's controls (which frees the cursor, so the Back button can be
/// clicked) and, pressed again, brings them back. The Back button leads to the main menu.
/// </summary>
public class SandboxPause : Behaviour
{
    public SceneObject? Controls;
    public SceneObject? BackButton;
    Action? onBack;

    protected override void OnCreate()
    {
        onBack = Toggle;
        Engine.UI.BackPressed += onBack;
    }

    protected override void OnDestroyed()
    {
        if (onBack != null) Engine.UI.BackPressed -= onBack;
    }

    public void Toggle()
    {
        if (!Controls.Exists()) return;
        Controls!.SetActive(!Controls.ActiveSelf);
        // Free the cursor in this same frame, so the first click already reaches the button.
        Input.WantsCursorCaptured = Controls.ActiveSelf;
    }

    /// <summary>The Back button: to the main menu.</summary>
    public void Back() => Scenes.LoadScene(GameScenes.MainScene);
}
