using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>Stepping an engine with a fixed frame time, shared by the game's test fixtures.</summary>
static class EngineSteps
{
    public static void Frames(this Engine engine, int n, float dt)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }

    /// <summary>Runs frames until this many seconds of game time have passed (needs a running clock).</summary>
    public static void GameSeconds(this Engine engine, float seconds, float dt)
    {
        double end = engine.Time.GameTime + seconds;
        int guard = 0;
        while (engine.Time.GameTime < end - 1e-4f && guard++ < 100000) engine.Frame(dt);
    }

    /// <summary>
    /// Bytes this thread allocates while running <paramref name="work"/>, the least of a few tries: an
    /// allocation made in play shows in every try, one-off work of the runtime (a method compiled anew,
    /// a cache filled) in one try at most.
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
