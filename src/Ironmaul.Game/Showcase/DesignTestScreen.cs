using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The controls of a design-test scene: Back (or Escape, a gamepad's Start or B) returns to the scene it was
/// opened from, and the light button switches the test between the day and the night look.
/// </summary>
public class DesignTestScreen : Behaviour
{
    /// <summary>The scene Back returns to.</summary>
    public string backTo = "";
    public SceneEnvironment? environment;
    public Label? lightLabel;
    /// <summary>The key that switches between day and night.</summary>
    public const Key LightKey = Key.N;

    public bool Night { get; private set; }

    Action? onBack;

    // Back is the UI's: Escape, a gamepad's Start or B.
    protected override void OnCreate()
    {
        onBack = Back;
        Engine.UI.BackPressed += onBack;
    }

    protected override void OnDestroyed()
    {
        if (onBack != null) Engine.UI.BackPressed -= onBack;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(LightKey)) ToggleLight();
    }

    public void Back()
    {
        if (backTo.Length > 0) Scenes.LoadScene(backTo);
    }

    public void ToggleLight()
    {
        if (environment == null) return;
        Night = !Night;
        if (Night) environment.Use(EnvironmentLooks.Night); else environment.Use(EnvironmentLooks.Day);
        if (lightLabel != null) lightLabel.Text = Night ? "Night (N)" : "Day (N)";
    }
}
