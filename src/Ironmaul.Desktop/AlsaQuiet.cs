/*
 * Replaces libasound's process-wide error handler with an empty one and returns an object whose
 * disposal restores the default, so the caller decides how long the silence lasts.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ironmaul.Desktop;

/// <summary>Silences libasound's own error lines (about 35 of them on a machine without a sound card) while raylib opens the device.</summary>
static unsafe class AlsaQuiet
{
    public static IDisposable? Scope()
    {
        // Null means no scope to dispose; a using statement accepts it.
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return null;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)fn;
            set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
            return new Restore(set);
        }
        catch (Exception) { return null; }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    sealed class Restore(delegate* unmanaged[Cdecl]<IntPtr, int> set) : IDisposable
    {
        /// <summary>
        /// A null handler selects libasound's default. The library is never freed, so this pointer
        /// stays valid.
        /// </summary>
        public void Dispose() => set(IntPtr.Zero);
    }
}
