using System.Diagnostics;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Platform;

/// <summary>Application-level services of the current world: quit, data folder, the system browser, the clipboard, screen settings.</summary>
public static class Application
{
    private static ApplicationState State => Core.World.Current.App;

    internal static IWindowBackend Window => State.Window;

    /// <summary>Opens a URL in the browser; replaced by tests so nothing is launched.</summary>
    public static Func<Uri, bool> UrlLauncher
    {
        get => State.UrlLauncher;
        set => State.UrlLauncher = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool QuitRequested => State.QuitRequested;

    /// <summary>The folder that holds the preferences, the log and other per-user files.</summary>
    public static string DataPath => State.DataPath;

    public static bool IsHeadless => State.IsHeadless;

    public static void Quit() => State.QuitRequested = true;

    public static string ClipboardText
    {
        get => Window.Clipboard;
        set => Window.Clipboard = value ?? "";
    }

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set
        {
            State.TargetFrameRate = value;
            Window.SetTargetFps(value <= 0 ? 60 : value);
        }
    }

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

    internal static bool LaunchBrowser(Uri uri)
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

/// <summary>One world's application state; the host fills it, <see cref="Application"/> shows it.</summary>
internal sealed class ApplicationState
{
    private volatile bool _quit;

    public IWindowBackend Window { get; set; } = new HeadlessWindow();

    public Func<Uri, bool> UrlLauncher { get; set; } = Application.LaunchBrowser;

    /// <summary>Set from any thread (Ctrl+C, a signal); read by the frame loop.</summary>
    public bool QuitRequested
    {
        get => _quit;
        set => _quit = value;
    }

    public string DataPath { get; set; } = "";

    public bool IsHeadless { get; set; } = true;

    public int TargetFrameRate { get; set; } = 60;
}
