using System.Numerics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

/// <summary>A headless host with one canvas, and pointer gestures that go through the real input feed.</summary>
public abstract class UiTest : IDisposable
{
    protected UiTest()
    {
        Host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false });
        Canvas = Ui.Canvas();
    }

    protected GameHost Host { get; }

    protected Canvas Canvas { get; }

    protected static InputFeed Feed => Input.Input.Feed;

    public void Dispose() => Host.Dispose();

    /// <summary>Clicks an element through the feed and steps the two frames a click takes.</summary>
    protected void Click(UIElement e)
    {
        Ui.Click(e);
        Host.Steps(2);
    }

    protected void Press(Vector2 p)
    {
        Feed.PointerPress(p);
        Host.Step();
    }

    protected void MoveTo(Vector2 p)
    {
        Feed.PointerMove(p);
        Host.Step();
    }

    protected void Release(Vector2 p)
    {
        Feed.PointerRelease(p);
        Host.Step();
    }

    protected void Tap(Key k, bool ctrl = false)
    {
        if (ctrl) Feed.KeyDown(Key.LeftControl);
        Feed.KeyTap(k);
        Host.Step();
        if (ctrl) Feed.KeyUp(Key.LeftControl);
    }
}
