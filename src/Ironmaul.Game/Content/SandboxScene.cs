using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>A small scene to try the runtime in: ground, a few boxes and a capsule to walk.</summary>
public static class SandboxScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Ground");
    }
}
