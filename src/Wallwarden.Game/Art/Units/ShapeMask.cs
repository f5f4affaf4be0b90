namespace Wallwarden.Game.Art.Units;

/// <summary>
/// A scratch shape in rig coordinates, painted with a ramp in one go: pixels on the top or left
/// edge catch the light, pixels on the bottom or right edge fall in shadow. Parts drawn this way
/// share one light direction whatever their outline.
/// </summary>
internal sealed class ShapeMask
{
    private readonly bool[] _in;
    private readonly int _w, _h, _ox, _oy;
    private int _minX, _minY, _maxX, _maxY;

    public ShapeMask(int width, int height, int originX, int originY)
    {
        _w = width;
        _h = height;
        _ox = originX;
        _oy = originY;
        _in = new bool[width * height];
        Reset();
    }

    public void Add(int x, int y)
    {
        var px = _ox + x;
        var py = _oy - y;
        if ((uint)px >= (uint)_w || (uint)py >= (uint)_h) return;
        _in[py * _w + px] = true;
        _minX = Math.Min(_minX, px); _maxX = Math.Max(_maxX, px);
        _minY = Math.Min(_minY, py); _maxY = Math.Max(_maxY, py);
    }

    public void Span(int y, int x0, int x1)
    {
        for (var x = x0; x <= x1; x++) Add(x, y);
    }

    public void Block(int x, int y, int w, int h)
    {
        for (var j = 0; j < h; j++) Span(y - j, x, x + w - 1);
    }

    public void Disc(float cx, float cy, float r)
    {
        for (var y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
            for (var x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) Add(x, y);
            }
    }

    public bool Has(int x, int y)
    {
        var px = _ox + x;
        var py = _oy - y;
        return (uint)px < (uint)_w && (uint)py < (uint)_h && _in[py * _w + px];
    }

    /// <summary>Paints the shape into the buffer and empties the mask.</summary>
    public void Paint(PixelBuffer buf, in Ramp ramp, bool dim = false, int shadow = 1)
    {
        for (var py = _minY; py <= _maxY; py++)
            for (var px = _minX; px <= _maxX; px++)
            {
                if (!_in[py * _w + px]) continue;
                var lit = Out(px - 1, py) || Out(px, py - 1);
                var shade = false;
                for (var d = 1; d <= shadow && !shade; d++) shade = Out(px + d, py) || Out(px, py + d);
                var tone = lit && !shade ? 2 : shade && !lit ? 0 : 1;
                if (dim) tone = tone == 2 ? 1 : 0;
                var c = tone == 2 ? ramp.Light : tone == 1 ? ramp.Mid : ramp.Dark;
                buf.Px[py * buf.Width + px] = c;
            }
        Reset();
    }

    private bool Out(int px, int py) => (uint)px >= (uint)_w || (uint)py >= (uint)_h || !_in[py * _w + px];

    private void Reset()
    {
        if (_maxX >= _minX)
            for (var py = _minY; py <= _maxY; py++) Array.Clear(_in, py * _w + _minX, _maxX - _minX + 1);
        _minX = _minY = int.MaxValue;
        _maxX = _maxY = int.MinValue;
    }
}
