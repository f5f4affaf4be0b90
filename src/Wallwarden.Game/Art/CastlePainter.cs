namespace Wallwarden.Game.Art;

/// <summary>The small castle on the far hill: flat blocks lit on the left, windows lit within.</summary>
internal static class CastlePainter
{
    public static void Paint(PixelPainter p, BackdropTheme t, int cx, int ground)
    {
        // Curtain wall, then the towers and keep in front of it.
        Block(p, t, cx - 32, ground - 14, 64, 16, crenels: true);
        Tower(p, t, cx - 38, ground, 10, 30);
        Tower(p, t, cx + 28, ground, 10, 26);
        Block(p, t, cx - 11, ground - 38, 22, 40, crenels: true);
        Tower(p, t, cx + 2, ground - 38, 7, 12);
        // Gate.
        p.Rect(cx - 3, ground - 8, 6, 10, Palette.Night);
        p.Rect(cx - 2, ground - 9, 4, 1, Palette.Night);
        // Windows.
        p.Rect(cx - 6, ground - 30, 1, 2, t.CastleWindow);
        p.Rect(cx - 1, ground - 30, 1, 2, t.CastleWindow);
        p.Rect(cx + 5, ground - 22, 1, 2, t.CastleWindow);
        p.Rect(cx - 35, ground - 20, 1, 2, t.CastleWindow);
        p.Rect(cx + 31, ground - 16, 1, 2, t.CastleWindow);
        // A pennant on the keep's turret.
        p.VLine(cx + 5, ground - 64, ground - 55, t.CastleShade);
        p.Rect(cx + 6, ground - 64, 4, 2, t.CastleWindow);
        p.Set(cx + 10, ground - 63, t.CastleWindow);
    }

    private static void Block(PixelPainter p, BackdropTheme t, int x, int y, int w, int h, bool crenels)
    {
        p.Rect(x, y, w, h, t.CastleLit);
        p.Rect(x + w - Math.Max(2, w / 4), y, Math.Max(2, w / 4), h, t.CastleShade);
        if (!crenels) return;
        for (var i = x; i < x + w; i += 4)
        {
            var c = i >= x + w - Math.Max(2, w / 4) ? t.CastleShade : t.CastleLit;
            p.Rect(i, y - 2, 2, 2, c);
        }
    }

    private static void Tower(PixelPainter p, BackdropTheme t, int x, int ground, int w, int h)
    {
        Block(p, t, x, ground - h, w, h + 2, crenels: false);
        // Conical roof, its left flank catching the light.
        var top = ground - h - w - 2;
        for (var k = 0; k <= w + 1; k++)
        {
            var half = (k + 1) / 2;
            var mid = x + w / 2;
            for (var i = mid - half; i <= mid + half - (w % 2 == 0 ? 1 : 0); i++)
                p.Set(i, top + k, i < mid ? t.CastleRoofLit : t.CastleRoof);
        }
    }
}
