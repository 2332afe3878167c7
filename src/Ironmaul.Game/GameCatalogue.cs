using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The scenes of the game's build, in build-index order. The program opens on build index 0, the main
/// menu; the spin-games button and every `Loading` component lead to index 1, the rewards scene, and the
/// showcase button to index 2; the rewards scene's way back (build index 0) is the main menu again.
/// Everything else is loaded by name.
/// </summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create()
    {
        var c = new SceneCatalogue();
        c.Add(GameScenes.MainScene, Content.MainMenuScene.Build);                                 // 0
        c.Add(GameScenes.RewardsScene, Content.RewardsScene.Build);                               // 1
        c.Add(GameScenes.WeaponShowcase, Content.ShowcaseScene.Build);                             // 2
        c.Add(GameScenes.LevelSelection, Content.LevelSelectionScene.Build);                      // 3
        c.Add(GameScenes.CharaterSelection, Content.CharacterSelectionScene.Build);               // 4
        c.Add(GameScenes.VarkScene, Content.VarkScene.Build);                                     // 5
        c.Add(GameScenes.VarkScene1, Content.VarkScene.Build);                                    // 6
        // A small scene to try the runtime and the controls in.
        c.Add(GameScenes.Sandbox, Content.SandboxScene.Build);                                    // 7
        c.Add(GameScenes.DesignTest, Content.DesignTestScenes.Board);                             // 8
        c.Add(GameScenes.DesignTest2, Content.DesignTestScenes.LineUp);                           // 9
        return c;
    }
}
