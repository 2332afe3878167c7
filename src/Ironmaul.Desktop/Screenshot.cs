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

/// <summary>
/// raylib saves a picture of its own on every F12 press ("screenshot000.png" and on, overwriting any file
/// of that name; Ctrl+F12 a GIF) into the folder that was current when the window opened, and offers no
/// way to turn that off. The window is opened from a private scratch folder, so those copies land there
/// and are removed: the game's own F12 picture is the one the player gets.
/// </summary>
internal sealed class LibraryScreenshots : IDisposable
{
    DirectoryInfo? folder;

    /// <summary>Runs <paramref name="openWindow"/> with the scratch folder as the current folder, then puts
    /// the current folder back. Without a scratch folder raylib writes where it always did.</summary>
    public void OpenWindowIn(Action openWindow)
    {
        string previous = Directory.GetCurrentDirectory();
        try
        {
            folder = Directory.CreateTempSubdirectory("ironmaul-window-"); // private to this user, new every time
            Directory.SetCurrentDirectory(folder.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder = null;
        }
        try { openWindow(); }
        finally
        {
            if (folder != null) Directory.SetCurrentDirectory(previous);
        }
    }

    /// <summary>Removes the pictures raylib saved so far.</summary>
    public void Tidy()
    {
        if (folder == null) return;
        try
        {
            foreach (var f in folder.EnumerateFiles("screen*")) f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Tidy();
        try { folder?.Delete(recursive: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        folder = null;
    }
}
