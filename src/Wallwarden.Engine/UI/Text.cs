using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// A label in the pixel font: wraps at spaces inside its rectangle (and at '\n'), aligned
/// left, centre or right and top, middle or bottom. Middle alignment centres the capitals,
/// so a one-line label sits visually centred in a button. The layout is kept until the
/// value, scale, width or wrapping changes.
/// </summary>
public sealed class Text : UIElement
{
    private readonly List<TextLine> _lines = [];
    private string? _laidValue;
    private int _laidScale;
    private float _laidWidth = -1f;
    private bool _laidWrap;
    private BitmapFont? _laidFont;
    private int _scale = 1;

    /// <summary>The string shown; null reads as empty.</summary>
    public string Value { get; set; } = "";

    public Color Color { get; set; } = UiPalette.Cream;

    public TextAlign Alignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Whole-number size of a font pixel, 1 to 4.</summary>
    public int Scale
    {
        get => _scale;
        set => _scale = Math.Clamp(value, 1, 4);
    }

    /// <summary>Break lines to fit the rectangle's width (on by default); off keeps each line whole.</summary>
    public bool Wrap { get; set; } = true;

    public TextEffect Effect { get; set; }

    /// <summary>Colour of the shadow or outline.</summary>
    public Color EffectColor { get; set; } = UiPalette.Ink;

    public BitmapFont Font { get; set; } = BitmapFont.Default;

    /// <summary>Size of the text on one line per '\n' (no wrapping), for fitting a rectangle to it.</summary>
    public System.Numerics.Vector2 PreferredSize => Font.Measure(Value ?? "", _scale);

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            Layout(MathF.Round(Rect.Width));
            return _lines;
        }
    }

    /// <summary>Colour a parent widget imposes for its state (a disabled button greys its label).</summary>
    internal Color? StateColor { get; set; }

    protected internal override void Draw(IRenderBackend r, RectF screen)
    {
        var value = Value ?? "";
        if (value.Length == 0) return;
        Layout(screen.Width);
        var s = _scale;
        var n = _lines.Count;
        var lineH = BitmapFont.LineHeight * s;
        var y = ((int)Alignment / 3) switch
        {
            0 => screen.Y,
            1 => screen.Y + MathF.Floor((screen.Height - ((n - 1) * BitmapFont.LineHeight + BitmapFont.CapHeight) * s) / 2f),
            _ => screen.Bottom - BitmapFont.BlockHeight(n, s),
        };
        var color = StateColor ?? Color;
        var column = (int)Alignment % 3;
        for (var i = 0; i < n; i++, y += lineH)
        {
            var line = _lines[i];
            var x = column switch
            {
                0 => screen.X,
                1 => screen.X + MathF.Floor((screen.Width - line.Width) / 2f),
                _ => screen.Right - line.Width,
            };
            if (Effect == TextEffect.Shadow)
            {
                Font.Draw(r, value, line.Start, line.Length, x + s, y + s, s, EffectColor);
            }
            else if (Effect == TextEffect.Outline)
            {
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) Font.Draw(r, value, line.Start, line.Length, x + dx * s, y + dy * s, s, EffectColor);
            }
            Font.Draw(r, value, line.Start, line.Length, x, y, s, color);
        }
    }

    private void Layout(float width)
    {
        var value = Value ?? "";
        if (value == _laidValue && _laidScale == _scale && _laidWidth == width && _laidWrap == Wrap && _laidFont == Font) return;
        _laidValue = value;
        _laidScale = _scale;
        _laidWidth = width;
        _laidWrap = Wrap;
        _laidFont = Font;
        Font.Wrap(value, _scale, Wrap ? width : float.PositiveInfinity, _lines);
    }
}
