using System.Diagnostics;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Platform;

/// <summary>Application-level services: quit, data folder, the system browser, the clipboard, screen settings.</summary>
public static class Application
{
    internal static IWindowBackend Window { get; set; } = new HeadlessWindow();

    /// <summary>Opens a URL in the browser; replaced by tests so nothing is launched.</summary>
    public static Func<Uri, bool> UrlLauncher { get; set; } = LaunchBrowser;

    public static bool QuitRequested { get; private set; }

    /// <summary>The folder that holds the preferences, the log and other per-user files.</summary>
    public static string DataPath { get; internal set; } = "";

    public static bool IsHeadless { get; internal set; } = true;

    public static void Quit() => QuitRequested = true;

    internal static void ResetQuit() => QuitRequested = false;

    public static string ClipboardText
    {
        get => Window.Clipboard;
        set => Window.Clipboard = value ?? "";
    }

    public static int TargetFrameRate
    {
        get;
        set
        {
            field = value;
            Window.SetTargetFps(value <= 0 ? 60 : value);
        }
    } = 60;

    public static bool FullScreen
    {
        get => Window.IsFullscreen;
        set => Window.SetFullscreen(value);
    }

    public static void SetResolution(int width, int height, bool fullscreen)
    {
        Window.SetResolution(width, height);
        _ = fullscreen; // On the desktop full screen follows the player's own choice.
    }

    /// <summary>Opens an http or https address in the system browser. Anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        return UrlLauncher(uri);
    }

    private static bool LaunchBrowser(Uri uri)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                psi = new ProcessStartInfo("rundll32.exe") { UseShellExecute = false };
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else if (OperatingSystem.IsMacOS())
            {
                psi = new ProcessStartInfo("open") { UseShellExecute = false };
            }
            else
            {
                psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            }
            // Passed as one argument, never through a shell.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open the browser for {uri}: {e.Message}");
            return false;
        }
    }
}
