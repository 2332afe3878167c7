using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The scenes of the game's build, in build-index order.</summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create()
    {
        var c = new SceneCatalogue();
        c.Add(GameScenes.VarkScene, Content.VarkScene.Build);
        c.Add(GameScenes.VarkScene1, Content.VarkScene.Build);
        // A small scene to try the runtime and the controls in.
        c.Add("Sandbox", Content.SandboxScene.Build);
        c.Add(Content.ShowcaseScene.Name, Content.ShowcaseScene.Build);
        c.Add(GameScenes.DesignTest, Content.DesignTestScenes.Board);
        c.Add(GameScenes.DesignTest2, Content.DesignTestScenes.LineUp);
        return c;
    }
}
