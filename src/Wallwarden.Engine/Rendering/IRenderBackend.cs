using System.Numerics;

namespace Wallwarden.Engine.Rendering;

/// <summary>
/// Draws onto the virtual canvas (pixels, origin top-left). The window backend draws into
/// a render texture and scales it to the window by whole numbers; the headless one draws
/// nothing.
/// </summary>
public interface IRenderBackend : IDisposable
{
    int CanvasWidth { get; }

    int CanvasHeight { get; }

    void BeginFrame(Color clear);

    /// <summary>Draws a texture region into a destination rectangle, rotated (degrees, clockwise on screen) about origin (pixels inside dst).</summary>
    void DrawTexture(Texture texture, RectI source, RectF destination, Vector2 origin, float rotation, Color tint, bool flipX = false, bool flipY = false);

    void FillRect(RectF rect, Color color);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>Restricts drawing to a canvas rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectI rect);

    void PopClip();

    void EndFrame();

    /// <summary>Writes the last composed frame as a PNG. Returns false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
}
