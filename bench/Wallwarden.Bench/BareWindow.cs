using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wallwarden.Bench;

/// <summary>
/// The start-up and memory reference: a bare raylib window as the game opens its own (same size,
/// flags, canvas render texture, frame rate and present) drawing an empty canvas; no audio device. It says
/// "bare: first frame" on standard error once the first frame is shown, and reports its memory
/// after <c>args[0]</c> frames, where the game reports its own. Only raylib is loaded here: no engine, no game.
/// </summary>
public static class BareWindow
{
    public static int Child(string[] args)
    {
        var frames = int.Parse(args[0], CultureInfo.InvariantCulture);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(1280, 720, "bare raylib");
        if (!Rl.IsWindowReady()) return 1;
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(60);
        var canvas = Rl.LoadRenderTexture(640, 360);
        Rl.SetTextureFilter(canvas.Texture, TextureFilter.Point);
        for (var f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            Rl.BeginTextureMode(canvas);
            Rl.ClearBackground(new Color(24, 20, 37, 255));
            Rl.EndTextureMode();
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(0, 0, 0, 255));
            Rl.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, 640, -360), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0f, new Color(255, 255, 255, 255));
            Rl.EndDrawing();
            if (f == 0) Console.Error.WriteLine("bare: first frame");
        }
        var (resident, anon) = Measure.Memory();
        ChildProcess.Emit("resident", resident);
        ChildProcess.Emit("private", anon);
        Rl.UnloadRenderTexture(canvas);
        Rl.CloseWindow();
        return 0;
    }
}
