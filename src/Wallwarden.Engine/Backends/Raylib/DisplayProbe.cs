using System.Runtime.InteropServices;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>
/// Checks that a window can open before asking raylib: this raylib carries on after its
/// window system fails to start and then crashes the process natively.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>False with a reason when no window can open here.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        // raylib's Linux build talks to X11 only (Wayland desktops provide it through XWayland).
        if (!OperatingSystem.IsLinux()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                reason = $"cannot connect to the X display {name}";
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
