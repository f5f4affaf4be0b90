using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Color = Wallwarden.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Texture = Wallwarden.Engine.Rendering.Texture;

namespace Wallwarden.Bench;

/// <summary>
/// The bare reference of the render benchmark: a plain raylib program (no engine in the loop)
/// that draws what a battle frame must show — the backdrop, every unit sprite and the interface
/// text, each label once without its outline — into a 640x360 render texture and presents it
/// scaled in a 1280x720 window, uncapped. What it draws is taken from a second of the game's own
/// frames (same art, places, flips and tints), so the game's frame and this one show the same field.
/// </summary>
public static class BareRender
{
    // One second of battle, replayed in a loop.
    private const int RecordedFrames = 60;

    public static int Child(string[] args)
    {
        var units = int.Parse(args[0], CultureInfo.InvariantCulture);
        var grouped = args[1] == "grouped";
        var (frames, textures, counts) = Record(units);
        if (grouped)
            for (var f = 0; f < frames.Length; f++) frames[f] = [.. frames[f].OrderBy(static d => d.Texture)];
        var timer = new FrameTimer();
        Show(frames, textures, timer);
        ChildProcess.Emit("frame_us", timer.MedianUs);
        ChildProcess.Emit("draws", frames.Average(static f => f.Length));
        ChildProcess.Emit("backdrop", counts.Backdrop);
        ChildProcess.Emit("sprites", counts.Sprites);
        ChildProcess.Emit("glyphs", counts.Glyphs);
        return 0;
    }

    private readonly record struct Quad(int Texture, Rectangle Source, Rectangle Destination, Vector2 Origin, float Rotation, RlColor Tint);

    private static (Quad[][] Frames, Texture[] Textures, (double Backdrop, double Sprites, double Glyphs) Counts) Record(int units)
    {
        var recorder = new Recorder();
        using (var host = new GameHost(new HostOptions { LogToFile = false, Seed = 3 }, recorder))
        {
            Engine.Diagnostics.Log.ToConsole = false;
            BenchBattle.Open(host, units);
            host.Steps(120);
            for (var f = 0; f < RecordedFrames; f++)
            {
                host.Step();
                // The reference draws each label once; the outline and shadow passes are the game's own cost.
                foreach (var t in World.Current.FindObjectsOfType<Text>()) t.Effect = TextEffect.None;
                host.Render();
            }
        }
        var n = (double)RecordedFrames;
        return ([.. recorder.Frames], [.. recorder.Textures], (recorder.Backdrop / n, recorder.Sprites / n, recorder.Glyphs / n));
    }

    private static unsafe void Show(Quad[][] frames, Texture[] textures, FrameTimer timer)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(1280, 720, "bare raylib");
        if (!Rl.IsWindowReady()) throw new BenchFailed("The bare program could not open a window.");
        var gpu = new Texture2D[textures.Length];
        for (var i = 0; i < textures.Length; i++)
        {
            var t = textures[i];
            fixed (Color* pixels = t.Pixels)
            {
                var image = new Image { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu[i] = Rl.LoadTextureFromImage(image);
            }
            Rl.SetTextureFilter(gpu[i], TextureFilter.Point);
        }
        var canvas = Rl.LoadRenderTexture(640, 360);
        Rl.SetTextureFilter(canvas.Texture, TextureFilter.Point);
        var sky = new RlColor(24, 20, 37, 255);
        var white = new RlColor(255, 255, 255, 255);
        for (var f = 0; !timer.Done && !Rl.WindowShouldClose(); f++)
        {
            Rl.BeginTextureMode(canvas);
            Rl.ClearBackground(sky);
            foreach (var d in frames[f % frames.Length]) Rl.DrawTexturePro(gpu[d.Texture], d.Source, d.Destination, d.Origin, d.Rotation, d.Tint);
            Rl.EndTextureMode();
            Rl.BeginDrawing();
            Rl.ClearBackground(new RlColor(0, 0, 0, 255));
            Rl.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, 640, -360), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0f, white);
            Rl.EndDrawing();
            timer.Shown();
        }
        foreach (var t in gpu) Rl.UnloadTexture(t);
        Rl.UnloadRenderTexture(canvas);
        Rl.CloseWindow();
    }

    /// <summary>Keeps a frame's backdrop, unit-sheet and font draws; everything else the game draws is left out.</summary>
    private sealed class Recorder : IRenderBackend
    {
        private readonly Dictionary<Texture, int> _index = [];
        private readonly List<Quad> _frame = [];

        public List<Quad[]> Frames { get; } = [];

        public List<Texture> Textures { get; } = [];

        public int Backdrop { get; private set; }

        public int Sprites { get; private set; }

        public int Glyphs { get; private set; }

        public int CanvasWidth => 640;

        public int CanvasHeight => 360;

        public void BeginFrame(Color clear) => _frame.Clear();

        public void DrawTexture(Texture texture, RectI source, RectF destination, Vector2 origin, float rotation, Color tint, bool flipX = false, bool flipY = false)
        {
            if (texture.Name.StartsWith("backdrop.", StringComparison.Ordinal)) Backdrop++;
            else if (texture.Name.StartsWith("unit:", StringComparison.Ordinal)) Sprites++;
            else if (texture == BitmapFont.Default.Atlas) Glyphs++;
            else return;
            if (!_index.TryGetValue(texture, out var i))
            {
                i = Textures.Count;
                Textures.Add(texture);
                _index[texture] = i;
            }
            var src = new Rectangle(source.X, source.Y, flipX ? -source.Width : source.Width, flipY ? -source.Height : source.Height);
            _frame.Add(new Quad(i, src, new Rectangle(destination.X, destination.Y, destination.Width, destination.Height), origin, rotation, new RlColor(tint.R, tint.G, tint.B, tint.A)));
        }

        public void EndFrame() => Frames.Add([.. _frame]);

        public void FillRect(RectF rect, Color color) { }

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }

        public void PushClip(RectI rect) { }

        public void PopClip() { }

        public bool SaveScreenshot(string path) => false;

        public void Dispose() { }
    }
}
