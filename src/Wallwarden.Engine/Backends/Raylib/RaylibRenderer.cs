using System.Numerics;
using Raylib_cs;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Rendering;
using Color = Wallwarden.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;
using Texture = Wallwarden.Engine.Rendering.Texture;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>
/// Draws the frame into a render texture at the canvas size, then shows it in the window at
/// a whole-number scale with nearest-neighbour sampling, centred between black bars, so pixel
/// art stays crisp at any window size. Engine textures are uploaded on first use and again
/// whenever their version changes.
/// </summary>
public sealed partial class RaylibRenderer : IRenderBackend
{
    // GL blend factors: colour blends as usual, but alpha accumulates towards opaque, so the
    // composed canvas (and its screenshot) never turns see-through under translucent sprites.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Stack<RectI> _clips = new();
    private RenderTexture2D _target;
    private bool _open;
    private bool _disposed;
    private bool _inFrame;

    public RaylibRenderer(int canvasWidth = 640, int canvasHeight = 360)
    {
        CanvasWidth = canvasWidth;
        CanvasHeight = canvasHeight;
        Letterbox = Letterbox.Fit(canvasWidth, canvasHeight, canvasWidth, canvasHeight);
    }

    public int CanvasWidth { get; }

    public int CanvasHeight { get; }

    /// <summary>Where the canvas sat in the window at the last present (the host maps the mouse with it).</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The mapping for the window's size right now (it can change between frames).</summary>
    public Letterbox CurrentLetterbox() => _open ? Letterbox.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight(), CanvasWidth, CanvasHeight) : Letterbox;

    /// <summary>Creates the render texture; needs the window (GL context) to be open.</summary>
    internal void Open()
    {
        if (_open) return;
        _target = Rl.LoadRenderTexture(CanvasWidth, CanvasHeight);
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _open = true;
    }

    public void BeginFrame(Color clear)
    {
        if (!_open) throw new InvalidOperationException("The window is not open: the renderer has nothing to draw into.");
        DrawCalls = 0;
        _clips.Clear();
        Rl.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        Rl.ClearBackground(ToRl(clear with { A = 255 }));
        _inFrame = true;
    }

    public void DrawTexture(Texture texture, RectI source, RectF destination, Vector2 origin, float rotation, Color tint, bool flipX = false, bool flipY = false)
    {
        var gpu = Upload(texture);
        // A negative source size makes raylib sample the same region mirrored.
        var src = new Rectangle(source.X, source.Y, flipX ? -source.Width : source.Width, flipY ? -source.Height : source.Height);
        var dst = new Rectangle(destination.X, destination.Y, destination.Width, destination.Height);
        Rl.DrawTexturePro(gpu, src, dst, origin, rotation, ToRl(tint));
        DrawCalls++;
    }

    public void FillRect(RectF rect, Color color)
    {
        Rl.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRl(color));
        DrawCalls++;
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib culls triangles that are not counter-clockwise on screen (y down: negative cross).
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Rl.DrawTriangle(a, b, c, ToRl(color));
        DrawCalls++;
    }

    public void PushClip(RectI rect)
    {
        if (_clips.TryPeek(out var outer)) rect = Intersect(outer, rect);
        _clips.Push(rect);
        // raylib flips y for the bound render texture itself, so canvas coordinates go in as they are.
        Rl.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
    }

    public void PopClip()
    {
        if (!_clips.TryPop(out _)) return;
        if (_clips.TryPeek(out var outer)) Rl.BeginScissorMode(outer.X, outer.Y, outer.Width, outer.Height);
        else Rl.EndScissorMode();
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rl.EndScissorMode();
        }
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        _inFrame = false;
    }

    /// <summary>Shows the composed canvas in the window (and lets raylib poll input and pace the frame).</summary>
    internal void Present()
    {
        var box = CurrentLetterbox();
        Letterbox = box;
        Rl.BeginDrawing();
        Rl.ClearBackground(new RlColor(0, 0, 0, 255));
        // The render texture is stored bottom-up: a negative source height shows it upright.
        Rl.DrawTexturePro(
            _target.Texture,
            new Rectangle(0, 0, CanvasWidth, -CanvasHeight),
            new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height),
            Vector2.Zero,
            0f,
            new RlColor(255, 255, 255, 255));
        Rl.EndDrawing();
        SweepDeadTextures();
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Rl.LoadImageFromTexture(_target.Texture);
        try
        {
            Rl.ImageFlipVertical(ref image);
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (Rl.ExportImage(image, path)) return true;
            Log.Error($"Could not write the screenshot to {path}.");
            return false;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_open) return;
        UnloadAllTextures();
        Rl.UnloadRenderTexture(_target);
        _open = false;
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static RectI Intersect(RectI a, RectI b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var r = Math.Min(a.Right, b.Right);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        return new RectI(x, y, Math.Max(0, r - x), Math.Max(0, bottom - y));
    }
}
