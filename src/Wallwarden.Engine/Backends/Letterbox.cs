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

    public int Width => CanvasWidth * Scale;

    public int Height => CanvasHeight * Scale;

    /// <summary>Maps a window point (mouse) to canvas pixels; points on the bars fall outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}
