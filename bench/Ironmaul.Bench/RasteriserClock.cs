namespace Ironmaul.Bench;

/// <summary>
/// CPU time spent by a software GL's worker threads (Mesa's llvmpipe names them "llvmpipe-N"), read from
/// /proc. Wall time of a drawn frame swings with whatever else the machine runs; the rasteriser's own work
/// per frame barely does, so it shows whether a change to the drawing saved work. Zero elsewhere.
/// </summary>
sealed class RasteriserClock
{
    static readonly double TicksPerMs = 100.0 / 1000.0;   // USER_HZ is 100 on Linux

    public static double CpuMs()
    {
        long ticks = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); } catch (IOException) { continue; }
                if (!comm.StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                // Fields after the command's closing parenthesis: state is the 3rd field, utime the 14th, stime the 15th.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(f[11]) + long.Parse(f[12]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        return ticks / TicksPerMs;
    }
}
