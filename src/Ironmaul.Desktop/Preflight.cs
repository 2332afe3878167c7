/*
 * Asks the X library itself whether a window is possible, calling it through function pointers
 * looked up at run time. Systems other than Linux pass at once.
 */
using System.Runtime.InteropServices;

namespace Ironmaul.Desktop;

/// <summary>Checks that an X display can be opened: without one, opening the window kills the process
/// outright, so we must ask first and say why.</summary>
public static unsafe class Preflight
{
    public static bool CanOpenDisplay(out string error)
    {
        error = "";
        if (!OperatingSystem.IsLinux()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // Checked in order of dependence, so the message names the first thing missing: the
        // variable, then the library, then the server.
        if (string.IsNullOrEmpty(display))
        {
            error = "DISPLAY is not set. Run inside a desktop session, under `xvfb-run -a`, or with --headless.";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            error = "libX11.so.6 not found (Debian: apt-get install libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libgl1 libglx-mesa0 libgl1-mesa-dri). Or run with --headless.";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            // A null name makes Xlib read DISPLAY itself, the variable tested above.
            IntPtr d = open(null);
            if (d == IntPtr.Zero)
            {
                error = $"cannot open X display '{display}' (server not running or not authorised). Run with --headless to play without a window.";
                return false;
            }
            // Must come before the finally block unloads the library this pointer leads into.
            close(d);
            return true;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
