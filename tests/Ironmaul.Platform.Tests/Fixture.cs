using Ironmaul.Platform;

namespace Ironmaul.Platform.Tests;

/// <summary>Small helpers for building an engine with a one-off scene.</summary>
static class Fixture
{
    public static Engine Engine(Action<Scene> build, int seed = 1)
    {
        var log = new Log { WriteToConsole = false, Capture = true };
        var engine = new Engine(new EngineOptions { Seed = seed, Log = log });
        engine.LoadNow(new SceneEntry("test", 0, build));
        return engine;
    }

    public static void Frames(this Engine engine, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }
}
