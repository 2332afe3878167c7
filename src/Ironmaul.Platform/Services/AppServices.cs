using System.Diagnostics;

namespace Ironmaul.Platform;

/// <summary>Opens a web address outside the game.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>The desktop's opener (xdg-open, open, or the shell association on Windows), given the address
/// as one argument: never through a command line.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}

/// <summary>Remembers what it was asked to open (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>
/// The window as the player set it up: full screen, vsync, a frame cap (0 none), the frame counter, a
/// borderless window the size of the screen (when not full screen), and the size full screen runs at
/// (0 by 0: the screen's own).
/// </summary>
public sealed record DisplayRequest(bool Fullscreen = false, bool VSync = true, int FrameCap = 60, bool ShowFps = false,
    bool Borderless = false, int FullscreenWidth = 0, int FullscreenHeight = 0);

/// <summary>Quit and open-address services of the application.</summary>
public sealed class AppServices
{
    readonly Engine engine;
    internal AppServices(Engine engine) { this.engine = engine; }

    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>How the game asks the window to show itself; the desktop applies a change at the next frame.</summary>
    public DisplayRequest Display { get; set; } = new();

    /// <summary>The size of the screen the window is on, in pixels, as the desktop reports it (0 by 0 without a window).</summary>
    public (int Width, int Height) MonitorSize { get; set; }

    /// <summary>Set once the game asked to quit; the program ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        engine.Log.Info("quit requested");
    }

    /// <summary>Opens an http or https address; anything else is refused with a warning.</summary>
    public bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            engine.Log.Warning($"refused to open \"{url}\": only http and https addresses open");
            return false;
        }
        try { UrlOpener.Open(url!); return true; }
        catch (Exception e) { engine.Log.Warning($"could not open {url}: {e.Message}"); return false; }
    }

    public static bool IsWebAddress(string? url) =>
        url != null && Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host) && !url.Any(char.IsControl);
}
