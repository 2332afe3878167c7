using System.Runtime.InteropServices;

namespace Ironmaul.Desktop;

/// <summary>
/// Software GL (llvmpipe) allocates and frees large blocks every frame. glibc serves each one as freshly
/// mapped memory, paying page faults, until some free raises its sliding threshold — so frame times
/// depended on what the process happened to free earlier. Fixing the thresholds keeps large blocks on the
/// heap from the start (about 1 ms a frame here) and makes timings repeatable.
/// </summary>
public static class MallocTuning
{
    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    /// <summary>Call once before the window opens. Does nothing off Linux or without glibc.</summary>
    public static void FixThresholds()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int MTrimThreshold = -1, MMmapThreshold = -3;
        try
        {
            _ = Mallopt(MMmapThreshold, 32 << 20); // glibc's largest allowed; setting it stops the sliding
            _ = Mallopt(MTrimThreshold, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }   // not glibc
    }
}
