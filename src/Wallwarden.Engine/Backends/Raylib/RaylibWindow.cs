using System.Runtime.InteropServices;
using Raylib_cs;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>
/// The desktop window as the game sees it: clipboard, borderless full screen, frame rate and
/// window size. Requests made before the window opens are kept and applied when it does.
/// </summary>
public sealed class RaylibWindow : IWindowBackend
{
    /// <summary>Preference key that remembers the player's full-screen choice (1 or 0).</summary>
    public const string FullscreenKey = "fullscreen";

    private bool _open;
    private bool _wantFullscreen;
    private int _targetFps = 60;
    private (int W, int H)? _requestedSize;
    private string _clipboardFallback = "";

    /// <summary>Raised after the window enters or leaves full screen.</summary>
    public event Action<bool>? FullscreenChanged;

    public bool IsFullscreen => _open ? Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) : _wantFullscreen;

    public string Clipboard
    {
        get => _open ? ReadClipboard() : _clipboardFallback;
        set
        {
            if (_open) Rl.SetClipboardText(value ?? "");
            else _clipboardFallback = value ?? "";
        }
    }

    /// <summary>Enters or leaves borderless full screen and remembers the choice for the next start.</summary>
    public void SetFullscreen(bool on)
    {
        var value = on ? 1 : 0;
        if (Prefs.GetInt(FullscreenKey, -1) != value) Prefs.SetInt(FullscreenKey, value);
        _wantFullscreen = on;
        if (!_open || IsFullscreen == on) return;
        Rl.ToggleBorderlessWindowed();
        // Leaving full screen restores the old window size; a size asked for meanwhile wins.
        if (!on && _requestedSize is { } size) Resize(size.W, size.H);
        Log.Info(on ? "Full screen (borderless)." : "Windowed.");
        FullscreenChanged?.Invoke(on);
    }

    public void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _requestedSize = (width, height);
        if (_open && !IsFullscreen) Resize(width, height);
    }

    // A size as large as the screen would hang off its edges in a window: fit it, and centre what was fitted.
    private static void Resize(int width, int height)
    {
        var monitor = Rl.GetCurrentMonitor();
        var (mw, mh) = (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        var (w, h) = Letterbox.WindowFor(width, height, mw, mh, Canvas.Width, Canvas.Height);
        Rl.SetWindowSize(w, h);
        // Only a shrunk size moves the window: one the player placed stays where it is.
        if ((w, h) != (width, height))
        {
            var origin = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }
    }

    public void SetTargetFps(int fps)
    {
        _targetFps = fps <= 0 ? 60 : fps;
        if (_open) Rl.SetTargetFPS(Uncapped ? 0 : _targetFps);
    }

    /// <summary>Ignore the frame rate the game asks for and never wait between frames.</summary>
    internal bool Uncapped { get; set; }

    /// <summary>Called by the host once the window exists.</summary>
    internal void Opened()
    {
        _open = true;
        Rl.SetTargetFPS(Uncapped ? 0 : _targetFps);
        if (_requestedSize is { } size) Resize(size.W, size.H);
        if (_clipboardFallback.Length > 0) Rl.SetClipboardText(_clipboardFallback);
        if (_wantFullscreen) SetFullscreen(true);
    }

    internal void Closed() => _open = false;

    private static unsafe string ReadClipboard()
    {
        // An empty clipboard comes back as a null pointer.
        var text = Rl.GetClipboardText();
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }
}
