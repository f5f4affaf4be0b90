/*
 * Tests the default bitmap font and the text element that uses it. The font tests need no host:
 * they read glyph pixels from the atlas and check measuring and wrapping on plain strings. Only
 * the last test makes a host, to see when an element works out its lines again.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class TextTests
{
    private static readonly BitmapFont s_font = BitmapFont.Default;

    [Fact]
    public void Every_printable_character_and_symbol_has_its_own_inked_glyph()
    {
        var chars = new List<char>();
        for (var c = '!'; c <= '~'; c++) chars.Add(c);
        chars.AddRange("\u00d7\u2022\u2190\u2192\u2191\u2193\u266a\u2605\u2665");
        var seen = new HashSet<string>();
        foreach (var c in chars)
        {
            Assert.True(s_font.HasGlyph(c), $"no glyph for '{c}'");
            var r = s_font.GlyphRect(c);
            var ink = new System.Text.StringBuilder();
            for (var y = r.Y; y < r.Bottom; y++)
                for (var x = r.X; x < r.Right; x++) ink.Append(s_font.Atlas[x, y].A > 0 ? '#' : '.');
            Assert.True(ink.ToString().Contains('#'), $"'{c}' draws nothing");
            // The width is part of the key because the same run of cells can form different
            // shapes: 8 cells may be 2x4 or 4x2.
            Assert.True(seen.Add($"{r.Width}:{ink}"), $"'{c}' looks like another glyph");
        }
        Assert.False(s_font.HasGlyph('\u00e9'));
        // A character without a glyph is given the one for '?'.
        Assert.Equal(s_font.GlyphRect('?'), s_font.GlyphRect('\u00e9'));
    }

    /// <summary>
    /// "AB" is 5 + 1 + 5 = 11 wide, with no gap after the last letter. A further line adds 10 to
    /// the height of 9, and scale 2 doubles both numbers.
    /// </summary>
    [Theory]
    [InlineData("", 1, 0, 0)]
    [InlineData("A", 1, 5, 9)]
    [InlineData("AB", 1, 11, 9)]
    [InlineData("il", 1, 4, 9)]
    [InlineData("A B", 1, 15, 9)]
    [InlineData("A\nAB", 1, 11, 19)]
    [InlineData("AB", 2, 22, 18)]
    public void Measure_gives_the_inked_width_and_the_height_down_to_the_last_descenders(string text, int scale, int width, int height)
        => Assert.Equal(new System.Numerics.Vector2(width, height), s_font.Measure(text, scale));

    [Theory]
    [InlineData("one two three", 40, "one two|three")]
    [InlineData("one two three", 1000, "one two three")]
    [InlineData("a\nb", 100, "a|b")]
    [InlineData("abcdefgh", 12, "ab|cd|ef|gh")]
    [InlineData("go verylongword", 30, "go|verylo|ngwor|d")]
    [InlineData("", 50, "")]
    public void Wrap_breaks_at_spaces_and_cuts_words_wider_than_the_line(string text, float width, string expected)
    {
        var lines = new List<TextLine>();
        s_font.Wrap(text, 1, width, lines);
        // Lines are ranges into the original text, so the space or line break at which a line ends
        // belongs to neither side. A word too long for the line starts on a new one before it is
        // cut: "go", then "verylo", "ngwor", "d".
        Assert.Equal(expected, string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length))));
        Assert.All(lines, l => Assert.True(l.Width <= width, $"line of {l.Width} px in {width}"));
    }

    [Fact]
    public void A_text_element_lays_out_for_its_width_and_again_when_it_changes()
    {
        using var host = new Engine.Hosting.GameHost(new Engine.Hosting.HostOptions { StrictErrors = true, LogToFile = false });
        var t = Ui.Text(Ui.Canvas(), new RectF(0, 0, 40, 30), "one two three");
        // Width 40 breaks after "two", as in the wrap test above.
        Assert.Equal(2, t.Lines.Count);
        t.Rect = t.Rect with { Width = 200 };
        Assert.Single(t.Lines);
        t.Value = "one\ntwo\nthree";
        // Line breaks in the text count even though 200 pixels would hold all three words.
        Assert.Equal(3, t.Lines.Count);
        t.Scale = 9;
        // The scale is capped at 4.
        Assert.Equal(4, t.Scale);
    }
}
