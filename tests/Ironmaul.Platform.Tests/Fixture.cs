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

    /// <summary>
    /// Bytes this thread allocates while running <paramref name="work"/>, the least of a few tries:
    /// an allocation made every frame shows in every try, one-off work of the runtime (a method
    /// compiled anew, a cache filled) in one try at most.
    /// </summary>
    public static long SteadyAllocations(Action work, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    public static void Frames(this Engine engine, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }
}

/// <summary>
/// Tests that count the bytes a thread allocates run alone, after the others: the count is the thread's own,
/// but work on other threads at the same moment (types loaded and compiled, shared caches filled) can still
/// land in it, and a check of zero bytes then fails for nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationChecks
{
    public const string Name = "allocation checks";
}
