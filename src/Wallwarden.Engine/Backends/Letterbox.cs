using System.Numerics;

namespace Wallwarden.Engine.Backends;

/// <summary>
/// How the virtual canvas sits in the window: scaled by a whole number so every canvas pixel
/// is the same size on screen, centred, with bars around it.
/// </summary>
public readonly record struct Letterbox(int Scale, int OffsetX, int OffsetY, int CanvasWidth, int CanvasHeight)
{
    /// <summary>The largest whole scale that fits (at least 1; a window smaller than the canvas crops it, centred).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int canvasWidth, int canvasHeight)
    {
        var scale = Math.Max(1, Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight));
        return new Letterbox(
            scale,
            (windowWidth - canvasWidth * scale) / 2,
            (windowHeight - canvasHeight * scale) / 2,
            canvasWidth,
            canvasHeight);
    }

    /// <summary>
    /// The window size to use for a requested size on a monitor: the request when it fits in nine
    /// tenths of the monitor (leaving room for panels and the title bar), else the largest whole
    /// multiple of the canvas that does, never below one canvas.
    /// </summary>
    public static (int Width, int Height) WindowFor(int requestWidth, int requestHeight, int monitorWidth, int monitorHeight, int canvasWidth, int canvasHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (requestWidth, requestHeight);
        var roomW = monitorWidth * 9 / 10;
        var roomH = monitorHeight * 9 / 10;
        if (requestWidth <= roomW && requestHeight <= roomH) return (requestWidth, requestHeight);
        var scale = Math.Max(1, Math.Min(roomW / canvasWidth, roomH / canvasHeight));
        return (canvasWidth * scale, canvasHeight * scale);
    }

    public int Width => CanvasWidth * Scale;

    public int Height => CanvasHeight * Scale;

    /// <summary>Maps a window point (mouse) to canvas pixels; points on the bars fall outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}
