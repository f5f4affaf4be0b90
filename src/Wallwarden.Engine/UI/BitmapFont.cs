using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// The interface's pixel font, drawn in code: printable ASCII plus a few symbols
/// (× • ← → ↑ ↓ ♪ ★ ♥), proportional, 7-pixel capitals with descenders. Glyphs live in one
/// white atlas texture and are tinted when drawn; draw at whole-number scales to stay crisp.
/// Characters the font lacks draw as '?'.
/// </summary>
public sealed partial class BitmapFont
{
    private const int CellW = 8;
    private const int CellH = 10;
    private const int Columns = 16;
    private const int SpaceWidth = 3;

    // Built once for the whole process: the font never changes after it is drawn.
    private static readonly Lazy<BitmapFont> s_default = new(static () => new BitmapFont());

    private readonly Glyph[] _ascii = new Glyph[128];
    private readonly Dictionary<char, Glyph> _extra = [];
    private readonly Glyph _fallback;

    private BitmapFont()
    {
        var rowsOfCells = (s_glyphs.Length + Columns - 1) / Columns;
        Atlas = new Texture(Columns * CellW, rowsOfCells * CellH, "ui-font");
        for (var i = 0; i < s_glyphs.Length; i++)
        {
            var (ch, grid) = s_glyphs[i];
            var ox = i % Columns * CellW;
            var oy = i / Columns * CellH;
            var rows = grid.Split('|');
            var w = 0;
            for (var y = 0; y < rows.Length; y++)
            {
                w = Math.Max(w, rows[y].Length);
                for (var x = 0; x < rows[y].Length; x++)
                    if (rows[y][x] == '#') Atlas[ox + x, oy + y] = Color.White;
            }
            var g = new Glyph(new RectI(ox, oy, w, GlyphHeight), w);
            if (ch < 128) _ascii[ch] = g;
            else _extra[ch] = g;
        }
        _ascii[' '] = new Glyph(new RectI(0, 0, 0, 0), SpaceWidth);
        _fallback = _ascii['?'];
        Atlas.MarkChanged();
    }

    /// <summary>The engine's font (built on first use).</summary>
    public static BitmapFont Default => s_default.Value;

    /// <summary>The white glyph atlas.</summary>
    public Texture Atlas { get; }

    /// <summary>Rows of a glyph cell at scale 1: capitals (7) plus descenders (2).</summary>
    public const int GlyphHeight = 9;

    /// <summary>Height of a capital letter at scale 1.</summary>
    public const int CapHeight = 7;

    /// <summary>Distance between baselines at scale 1.</summary>
    public const int LineHeight = 10;

    /// <summary>True when the font draws this character itself (not as the '?' stand-in).</summary>
    public bool HasGlyph(char c) => c < 128 ? _ascii[c].Width > 0 : _extra.ContainsKey(c);

    /// <summary>Horizontal advance of a character (its width plus one pixel of spacing) at a scale.</summary>
    public int Advance(char c, int scale = 1) => (Get(c).Width + 1) * scale;

    /// <summary>The atlas rectangle of a character's glyph (empty for space).</summary>
    public RectI GlyphRect(char c) => Get(c).Source;

    /// <summary>Width in pixels of a run of characters on one line (no trailing spacing).</summary>
    public int MeasureWidth(string text, int start, int length, int scale = 1)
    {
        var w = 0;
        for (var i = start; i < start + length; i++) w += Advance(text[i], scale);
        return w > 0 ? w - scale : 0;
    }

    /// <summary>Size of a text without wrapping: the widest line, and the height of its lines (the last one to its descenders).</summary>
    public Vector2 Measure(string text, int scale = 1)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var widest = 0;
        var lines = 1;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = Math.Max(widest, MeasureWidth(text, start, i - start, scale));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, BlockHeight(lines, scale));
    }

    /// <summary>Height of a block of lines: full lines apart, the last one down to its descenders.</summary>
    public static int BlockHeight(int lines, int scale) => lines <= 0 ? 0 : ((lines - 1) * LineHeight + GlyphHeight) * scale;

    /// <summary>
    /// Breaks a text into lines no wider than <paramref name="maxWidth"/> (at spaces; a word
    /// wider than the line is cut), honouring '\n'. Fills <paramref name="lines"/>.
    /// </summary>
    public void Wrap(string text, int scale, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var start = 0;
        while (true)
        {
            var w = 0;
            var breakAt = -1;
            var widthAtBreak = 0;
            var i = start;
            var cut = false;
            for (; i < text.Length; i++)
            {
                var c = text[i];
                if (c == '\n') break;
                if (c == ' ')
                {
                    breakAt = i;
                    widthAtBreak = w;
                }
                else if (w + Get(c).Width * scale > maxWidth && i > start)
                {
                    cut = true;
                    break;
                }
                w += Advance(c, scale);
            }
            if (cut && breakAt >= start)
            {
                lines.Add(new TextLine(start, breakAt - start, Trim(widthAtBreak, scale)));
                start = breakAt + 1;
                continue;
            }
            lines.Add(new TextLine(start, i - start, Trim(w, scale)));
            if (cut)
            {
                start = i;
                continue;
            }
            if (i >= text.Length) return;
            start = i + 1;
        }
    }

    /// <summary>Draws a run of characters on one line with its top-left at (x, y).</summary>
    public void Draw(IRenderBackend r, string text, int start, int length, float x, float y, int scale, Color color)
    {
        for (var i = start; i < start + length; i++)
        {
            var g = Get(text[i]);
            if (g.Source.Width > 0)
                r.DrawTexture(Atlas, g.Source, new RectF(x, y, g.Source.Width * scale, GlyphHeight * scale), Vector2.Zero, 0f, color);
            x += (g.Width + 1) * scale;
        }
    }

    private Glyph Get(char c)
    {
        if (c < 128)
        {
            var g = _ascii[c];
            return g.Width > 0 ? g : _fallback;
        }
        return _extra.TryGetValue(c, out var e) ? e : _fallback;
    }

    private static int Trim(int width, int scale) => width > 0 ? width - scale : 0;

    private readonly record struct Glyph(RectI Source, int Width);
}

/// <summary>One laid-out line of a text: its characters and width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, int Width);
