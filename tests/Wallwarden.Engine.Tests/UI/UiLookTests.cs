/*
 * Draws widgets through a host whose renderer keeps its pixels in memory, then judges the look by
 * reading those pixels back. The constructor sets up the host before a test makes its canvas. A
 * test then feeds the pointer, steps the host so the widgets react, and calls `Shot`, which
 * renders and hands back a copy of the frame. `Face` cuts one widget out of such a copy and
 * `LabelTop` finds the row where its label begins, so states can be compared across frames.
 */
using System.Numerics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Tests.Support;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

/// <summary>
/// Renders real widgets into memory. Set WALLWARDEN_SHOTS to a folder to also get the frames
/// as PNGs (enlarged 2x) for a look.
/// </summary>
public sealed class UiLookTests : IDisposable
{
    private readonly SoftwareRenderer _screen = new();
    private readonly GameHost _host;

    public UiLookTests() => _host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false }, _screen);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Button_states_draw_distinct_faces_and_the_pressed_label_drops_a_pixel()
    {
        var canvas = Ui.Canvas();
        var rects = new RectF[4];
        var buttons = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            // The left edges fall at 20, 110, 200 and 290 with one shared top, so label rows can
            // be compared between buttons.
            rects[i] = new RectF(20 + i * 90, 20, 80, 20);
            buttons[i] = Ui.Button(canvas, rects[i], "Fight");
        }
        buttons[3].Interactable = false;
        // One pointer cannot hover and press two buttons at once, so there are two frames: the
        // first gives the idle, hovered and disabled faces (buttons 0, 1 and 3), the second the
        // pressed one (button 2).
        Input.Input.Feed.PointerMove(rects[1].Center);
        _host.Step();
        var hover = Shot("buttons-hover");
        Input.Input.Feed.PointerPress(rects[2].Center);
        _host.Step();
        var pressed = Shot("buttons-pressed");

        var faces = new[] { Face(hover, rects[0]), Face(hover, rects[1]), Face(pressed, rects[2]), Face(hover, rects[3]) };
        // Takes the six pairs once each. The buttons share their size and text, so a difference in
        // the cropped pixels comes from the state.
        for (var i = 0; i < 4; i++)
            for (var j = i + 1; j < 4; j++) Assert.NotEqual(faces[i], faces[j]);
        // Missing labels fail here too: if neither were found, 0 would be compared with -1.
        Assert.Equal(LabelTop(hover, rects[0]) + 1, LabelTop(pressed, rects[2]));
    }

    [Fact]
    public void Gallery_of_every_widget_draws_the_open_list_and_focus_frame_on_top()
    {
        var canvas = Ui.Canvas();
        Ui.Image(canvas, new RectF(0, 300, 640, 60), null, Color.Hex("#4e9a32"));
        Ui.Text(canvas, new RectF(8, 312, 300, 20), "Over the field: outlined text 123", 1, null, TextAlign.TopLeft, TextEffect.Outline);
        var panel = Ui.Panel(canvas, new RectF(16, 16, 300, 270));
        Ui.Text(panel, new RectF(0, 10, 300, 20), "SETTINGS", 2, Color.Hex("#fad65a"), TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Toggle(panel, new RectF(14, 40, 130, 14), "Music \u266a", true);
        Ui.Toggle(panel, new RectF(150, 40, 130, 14), "Sound", false);
        Ui.Text(panel, new RectF(14, 62, 80, 12), "Volume", 1, null, TextAlign.MiddleLeft);
        Ui.Slider(panel, new RectF(90, 60, 190, 14), 0, 100, 70, wholeNumbers: true);
        Ui.ProgressBar(panel, new RectF(14, 82, 130, 8), 0.6f, Color.Hex("#d04648"));
        Ui.ProgressBar(panel, new RectF(150, 82, 130, 8), 0.35f, Color.Hex("#597dce"));
        Ui.Dropdown(panel, new RectF(14, 98, 130, 18), ["English", "Deutsch", "Fran\u00e7ais?"]);
        Ui.InputField(panel, new RectF(150, 98, 130, 18), "", "Your name...");
        Ui.Button(panel, new RectF(14, 124, 130, 22), "Back \u2190");
        Ui.Button(panel, new RectF(150, 124, 130, 22), "Battle! \u2192", style: UiSkin.Current.ButtonAccent);
        var disabled = Ui.Button(panel, new RectF(14, 152, 130, 22), "Locked \u2605");
        disabled.Interactable = false;
        var inset = Ui.Panel(panel, new RectF(14, 180, 266, 76), UiSkin.Current.Inset);
        var view = Ui.ScrollView(inset, new RectF(2, 2, 262, 72), 200);
        Ui.Text(view.Content, new RectF(4, 4, 250, 200),
            "The quick brown fox jumps over the lazy dog. THE QUICK BROWN FOX JUMPS OVER THE LAZY DOG! " +
            "0123456789 ()[]{}<>+-*/=_ #$%&@ \"quoted\" 'single' `tick` ^~|\\ ;:,.?\n\u00d7 \u2022 \u2190 \u2192 \u2191 \u2193 \u266a \u2605 \u2665\n" +
            "Wrapping keeps words whole, and a verylongwordthatcannotfitonalineiscut.", 1);

        var right = Ui.Panel(canvas, new RectF(330, 16, 294, 270), UiSkin.Current.PanelStone);
        Ui.Text(right, new RectF(0, 10, 294, 30), "Big Title", 3, null, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(right, new RectF(10, 44, 274, 20), "Scale 2 body text", 2);
        var icon = new Texture(8, 8, "icon");
        icon.Fill(Color.Hex("#f2a23c"));
        var sprite = new Sprite(icon);
        for (var i = 0; i < 4; i++)
        {
            var cd = Ui.Image(right, new RectF(10 + i * 40, 70, 32, 32), sprite);
            cd.FillMethod = FillMethod.Radial360;
            // The sweeps are 0.2, 0.45, 0.7 and 0.95 of the circle, from mostly hidden to almost
            // whole.
            cd.FillAmount = 0.2f + i * 0.25f;
        }
        var pie = Ui.Image(right, new RectF(170, 70, 32, 32), null, Color.Hex("#8cc84a"));
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.66f;
        var bar = Ui.Image(right, new RectF(210, 70, 16, 32), null, Color.Hex("#597dce"));
        bar.FillMethod = FillMethod.Vertical;
        bar.FillAmount = 0.5f;
        Ui.Image(right, new RectF(232, 70, 52, 32), sprite, preserveAspect: true);
        var open = Ui.Dropdown(right, new RectF(10, 112, 130, 18), ["Easy", "Normal", "Hard", "Nightmare"], 1);
        var focused = Ui.InputField(right, new RectF(150, 112, 134, 18), "Warden", characterLimit: 12);
        Ui.Text(right, new RectF(10, 200, 274, 60), "Left\nCentre\nRight", 1, null, TextAlign.BottomCenter);
        _host.Step();
        focused.Focus();
        open.Open();
        _host.Step();
        // The row is looked up after the list has been opened and stepped, because its place on
        // screen is where the pointer goes. The step that follows lets the list react before the
        // shot.
        Input.Input.Feed.PointerMove(open.Row(2)!.ScreenRect.Center);
        _host.Step();
        var frame = Shot("gallery");

        // The opened list covers the panel under the drop-down; the focused field wears its gold frame.
        Assert.True(open.IsOpen);
        // Positions count from the right panel's corner at (330, 16), so the drop-down spans x 340
        // to 470 and ends at y 146: (460, 175) lies 29 rows below it. The field starts at (480,
        // 128), which puts (540, 128) on its top edge.
        Assert.Equal(Color.Hex("#140c1c"), frame[460, 175]);
        Assert.Equal(Color.Hex("#fad65a"), frame[540, 128]);
    }

    private SoftwareRenderer Shot(string name)
    {
        _host.Render();
        // An unset or empty variable writes no file; the frame is rendered and returned either
        // way.
        if (Environment.GetEnvironmentVariable("WALLWARDEN_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            Png.Write(Path.Combine(dir, name + ".png"), _screen.CanvasWidth, _screen.CanvasHeight, _screen.Pixels, zoom: 2);
        }
        // Later renders draw into the same `_screen`, so the frame is copied out; otherwise the
        // hover shot would turn into the pressed one. The copy is built with the same default
        // constructor as `_screen`, which is why the pixel counts match.
        var copy = new SoftwareRenderer();
        _screen.Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    private static Color[] Face(SoftwareRenderer s, RectF r) => s.Crop(new RectI((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height));

    // First row (from the top) holding a cream label pixel.
    private static int LabelTop(SoftwareRenderer s, RectF r)
    {
        // The match is exact, so a label pixel in a blended or changed colour is passed over, and
        // a label with no cream at all gives -1.
        var cream = Color.Hex("#fff4c8");
        for (var y = (int)r.Y; y < r.Bottom; y++)
            for (var x = (int)r.X; x < r.Right; x++)
                if (s[x, y] == cream) return y;
        return -1;
    }
}
