using Ironmaul.Platform;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>Writes what is on screen to a PNG. Call between BeginDrawing and EndDrawing, after
/// everything is drawn.</summary>
public static class Screenshot
{
    public static bool Capture(string path, Log log)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"screenshot {path} cannot be written: {e.Message}");
            return false;
        }
        // Batched 2D (text, panels) reaches the framebuffer only when flushed.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        if (ok) log.Info($"screenshot written to {path}");
        else log.Error($"screenshot {path} could not be written");
        return ok;
    }
}
