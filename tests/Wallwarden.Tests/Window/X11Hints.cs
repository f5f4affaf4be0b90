/*
 * Asks the X server which minimum size a window has requested, so that a test can check it from
 * outside the game's process. MinimumSize opens its own display connection, goes through the
 * direct children of the root window and reads each one's hints through libX11. Nested finally
 * blocks free the child list before the connection closes, on every return path.
 */
using System.Runtime.InteropServices;

namespace Wallwarden.Tests.Window;

/// <summary>Reads the size hints the game's window gives the window manager, straight from the X server.</summary>
internal static class X11Hints
{
    /// <summary>
    /// Set in Flags when MinWidth and MinHeight hold a request; without it the two fields mean
    /// nothing.
    /// </summary>
    private const long PMinSize = 1 << 4;

    /// <summary>The smallest minimum size any top-level window of the display asks for, or null when none asks.</summary>
    public static (int Width, int Height)? MinimumSize()
    {
        // A null name makes Xlib use the DISPLAY variable.
        var display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            var root = XDefaultRootWindow(display);
            if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0) return null;
            try
            {
                // The first child that carries the flag decides the result; later ones are not
                // compared.
                for (var i = 0; i < count; i++)
                {
                    var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    // Fresh for each window, so flags from the previous one cannot carry over.
                    var hints = new XSizeHints();
                    if (XGetWMNormalHints(display, window, ref hints, out _) != 0 && (hints.Flags & PMinSize) != 0)
                        return (hints.MinWidth, hints.MinHeight);
                }
                return null;
            }
            finally
            {
                if (children != 0) _ = XFree(children);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Xlib fills this by position, so field order and sizes must match its C struct. Flags is a C
    /// long, 8 bytes on 64-bit Linux, which puts MinWidth at offset 24.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XSizeHints
    {
        public long Flags;
        public int X, Y, Width, Height;
        public int MinWidth, MinHeight, MaxWidth, MaxHeight;
        public int WidthInc, HeightInc;
        public int MinAspectX, MinAspectY, MaxAspectX, MaxAspectY;
        public int BaseWidth, BaseHeight, WinGravity;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWMNormalHints(nint display, nuint window, ref XSizeHints hints, out long supplied);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);
}
