using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

public sealed partial class UiSkin
{
    private static readonly Color None = Color.Clear;

    /// <summary>
    /// A chunky frame from the outside in: the outline, three pixels of bevelled body (lit on
    /// the top-left, shaded on the bottom-right), an inner dark line, then the fill; a stud
    /// sits in each corner.
    /// </summary>
    private static Sprite Framed(string name, Color light, Color dark, Color body, Color stud, Color fill)
    {
        const int size = 12;
        var sprite = Make(name, size, size, (5, 5, 5, 5), (x, y, d, lit) => d switch
        {
            0 => UiPalette.Ink,
            1 => lit ? light : dark,
            2 => body,
            3 => lit ? body : dark,
            4 => UiPalette.Ink,
            _ => fill,
        });
        var t = sprite.Texture;
        t[2, 2] = stud;
        t[size - 3, 2] = stud;
        t[2, size - 3] = stud;
        t[size - 3, size - 3] = stud;
        t.MarkChanged();
        return sprite;
    }

    /// <summary>A recess: an outline, a shaded top-left and lit bottom-right lip, a fill.</summary>
    private static Sprite InsetBox(string name, Color outline, Color shade, Color lip, int size, int border, Color? fill = null)
        => Make(name, size, size, (border, border, border, border), (x, y, d, lit) => d switch
        {
            0 => outline,
            1 => lit ? shade : lip,
            _ => fill ?? UiPalette.Ink,
        });

    private static Sprite Knob(string name, Color face, Color light, Color shadow, int w = 7, int h = 12)
        => Make(name, w, h, (2, 2, 2, 2), (x, y, d, lit) => d switch
        {
            0 => UiPalette.Ink,
            1 => lit ? light : shadow,
            _ => face,
        });

    private static Sprite Box(string name, Color fill)
        => Make(name, 11, 11, (0, 0, 0, 0), (x, y, d, lit) => d switch
        {
            0 => UiPalette.Ink,
            1 => lit ? UiPalette.Ink : UiPalette.Slate,
            _ => fill,
        });

    /// <summary>A flat plate with a lighter top row (list rows, the scroll track).</summary>
    private static Sprite Flat(string name, Color fill, Color top)
        => Make(name, 4, 4, (1, 1, 1, 1), (x, y, d, lit) => y == 0 ? top : fill, round: false);

    private static Sprite BarSprite(Color c)
    {
        var light = Color.Lerp(c, UiPalette.White, 0.45f);
        var dark = Color.Lerp(c, UiPalette.Ink, 0.45f);
        return Make("bar-fill", 4, 5, (0, 1, 0, 1), (x, y, d, lit) => y == 0 ? light : y == 4 ? dark : c, round: false);
    }

    /// <summary>
    /// The four states of a chunky button: an outline, a lit top row, a 2-pixel lip below. The
    /// pressed face sits 1 pixel lower with a shaded top row and a 1-pixel lip; disabled is grey.
    /// </summary>
    private static ButtonStyle Buttons(string name, Color face, Color light, Color shadow, Color hoverFace, Color hoverLight, Color hoverShadow)
        => new(
            ButtonFace(name, face, light, shadow, pressed: false),
            ButtonFace(name + "-hover", hoverFace, hoverLight, hoverShadow, pressed: false),
            ButtonFace(name + "-pressed", face, shadow, shadow, pressed: true),
            ButtonFace(name + "-disabled", UiPalette.Slate, UiPalette.Stone, UiPalette.Night, pressed: false));

    private static Sprite ButtonFace(string name, Color face, Color light, Color shadow, bool pressed)
    {
        const int w = 8, h = 12;
        var top = pressed ? 1 : 0;
        return Make(name, w, h, (2, 3, 2, 3), (x, y, d, lit) =>
        {
            if (y < top) return None;
            var edgeX = x == 0 || x == w - 1;
            var edgeY = y == top || y == h - 1;
            if (edgeX && edgeY) return None;
            if (edgeX || edgeY) return UiPalette.Ink;
            if (y == h - 2 || (!pressed && y == h - 3)) return shadow;
            if (y == top + 1 || x == 1) return light;
            return x == w - 2 ? shadow : face;
        }, round: false);
    }

    private static Sprite Check(string name, Color mark)
    {
        string[] rows = ["......#", ".....##", "#...##.", "##.##..", ".###...", "..#...."];
        var tex = new Texture(9, 8, name);
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < 7; x++)
                if (rows[y][x] == '#') tex[x + 1, y + 1] = mark;
        Outline(tex);
        return Done(tex, (0, 0, 0, 0));
    }

    private static Sprite Arrow(string name, Color c)
    {
        var tex = new Texture(5, 4, name);
        for (var y = 0; y < 3; y++)
            for (var x = y; x < 5 - y; x++) tex[x, y] = c;
        for (var y = 3; y >= 1; y--)
            for (var x = 0; x < 5; x++)
                if (tex[x, y].A == 0 && tex[x, y - 1] == c) tex[x, y] = UiPalette.Ink;
        return Done(tex, (0, 0, 0, 0));
    }

    /// <summary>
    /// Paints a texture pixel by pixel. The painter gets the ring (distance from the nearest
    /// edge) and whether the pixel is on the lit top-left side of that ring.
    /// </summary>
    private static Sprite Make(string name, int w, int h, (int L, int T, int R, int B) border, Func<int, int, int, bool, Color> paint, bool round = true)
    {
        var tex = new Texture(w, h, name);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var d = Math.Min(Math.Min(x, y), Math.Min(w - 1 - x, h - 1 - y));
                var lit = (y == d && x < w - 1 - d) || (x == d && y < h - 1 - d);
                var corner = (x == 0 || x == w - 1) && (y == 0 || y == h - 1);
                tex[x, y] = round && corner ? None : paint(x, y, d, lit);
            }
        }
        if (round)
        {
            // Round the frame: the outline steps in across each corner.
            tex[1, 1] = tex[0, 1];
            tex[w - 2, 1] = tex[0, 1];
            tex[1, h - 2] = tex[0, 1];
            tex[w - 2, h - 2] = tex[0, 1];
        }
        return Done(tex, border);
    }

    private static void Outline(Texture tex)
    {
        var copy = (Color[])tex.Pixels.Clone();
        for (var y = 0; y < tex.Height; y++)
            for (var x = 0; x < tex.Width; x++)
            {
                if (copy[y * tex.Width + x].A > 0) continue;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < tex.Width && ny < tex.Height && copy[ny * tex.Width + nx].A > 0)
                            tex[x, y] = UiPalette.Ink;
                    }
            }
    }

    private static Sprite Done(Texture tex, (int, int, int, int) border)
    {
        tex.MarkChanged();
        return new Sprite(tex, pivot: System.Numerics.Vector2.Zero, name: tex.Name) { Border = border };
    }
}
