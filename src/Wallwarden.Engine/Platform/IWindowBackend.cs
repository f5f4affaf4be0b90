namespace Wallwarden.Engine.Platform;

/// <summary>What the game may ask of the window (the headless one answers from memory).</summary>
public interface IWindowBackend
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool on);

    string Clipboard { get; set; }

    /// <summary>Sets the preferred render resolution (a request; the canvas stays fixed).</summary>
    void SetResolution(int width, int height);

    void SetTargetFps(int fps);
}

public sealed class HeadlessWindow : IWindowBackend
{
    public bool IsFullscreen { get; private set; }

    public string Clipboard { get; set; } = "";

    public (int W, int H) Resolution { get; private set; } = (1280, 720);

    public int TargetFps { get; private set; } = 60;

    public void SetFullscreen(bool on) => IsFullscreen = on;

    public void SetResolution(int width, int height) => Resolution = (width, height);

    public void SetTargetFps(int fps) => TargetFps = fps;
}
