using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The scenes of the game's build, in build-index order. The program opens on build index 0; the spin-games
/// button and every loading screen lead to index 1, the showcase button to index 2, the back link of the
/// rewards scene to index 0 again. Everything else is loaded by name.
/// </summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create()
    {
        var c = new SceneCatalogue();
        c.Add(GameScenes.Loading, Content.LoadingScene.Build);                                    // 0
        c.Add(GameScenes.RewardsScene, Content.PlaceholderScene.For("Spin Games"));               // 1
        c.Add(GameScenes.WeaponShowcase, Content.PlaceholderScene.For("Weapon Showcase"));        // 2
        c.Add(GameScenes.MainScene, Content.MainMenuScene.Build);                                 // 3
        c.Add(GameScenes.LevelSelection, Content.LevelSelectionScene.Build);                      // 4
        c.Add(GameScenes.CharaterSelection, Content.CharacterSelectionScene.Build);               // 5
        c.Add(GameScenes.VarkScene, Content.VarkScene.Build);                                     // 6
        c.Add(GameScenes.VarkScene1, Content.VarkScene.Build);                                    // 7
        // A small scene to try the runtime and the controls in.
        c.Add(GameScenes.Sandbox, Content.SandboxScene.Build);                                    // 8
        c.Add(GameScenes.DesignTest, Content.PlaceholderScene.For("Design Test"));                // 9
        c.Add(GameScenes.DesignTest2, Content.PlaceholderScene.For("Design Test 2"));             // 10
        return c;
    }
}
