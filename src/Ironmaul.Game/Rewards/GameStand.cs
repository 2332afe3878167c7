using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Shows a mini-game's 3D stand in the hall while the mini-game's screen is shown.</summary>
public sealed class GameStand : Behaviour
{
    public SceneObject? Stand;

    protected override void OnActivate() => Stand?.SetActive(true);
    protected override void OnDeactivate()
    {
        if (Stand.Exists()) Stand!.SetActive(false);
    }
}
