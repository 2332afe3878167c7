using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Shows or hides an on-screen panel with the key "x" (the panel is put back to <see cref="canvasOn"/>
/// every frame, whoever changed it), and opens the two design-test scenes from its buttons.
/// </summary>
public class toggleHud : Behaviour
{
    public const Key ToggleKey = Key.X;

    public SceneObject? Canvas;
    public bool canvasOn = true;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ToggleKey)) canvasOn = !canvasOn;
        if (Canvas.Exists() && Canvas!.ActiveSelf != canvasOn) Canvas.SetActive(canvasOn);
    }

    public void loadTextureLevel1() => Scenes.LoadScene(GameScenes.DesignTest);

    public void loadTextureLevel2() => Scenes.LoadScene(GameScenes.DesignTest2);
}
