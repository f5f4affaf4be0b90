/*
 * Tests image drawing by reading real pixels: the host renders into a SoftwareRenderer, and the
 * tests look up single points around the square that the constructor places. Tests that change the
 * image must call Render before they read the screen.
 */
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Tests.Support;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private static readonly Color s_red = Color.Hex("#d04648");
    private readonly SoftwareRenderer _screen = new();
    private readonly GameHost _host;
    private readonly Image _image;

    // A 40x40 red square at (10, 10) on a black canvas.
    public ImageTests()
    {
        _host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false }, _screen);
        _image = Ui.Image(Ui.Canvas(), new RectF(10, 10, 40, 40), null, s_red);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// NaN passes through ordinary comparisons, so it has a case of its own and must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        _image.FillAmount = set;
        Assert.Equal(expected, _image.FillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 19, 30, true)]
    [InlineData(FillMethod.Horizontal, 0.25f, 20, 30, false)]
    [InlineData(FillMethod.Vertical, 0.25f, 30, 40, true)]
    [InlineData(FillMethod.Vertical, 0.25f, 30, 39, false)]
    [InlineData(FillMethod.Radial360, 0.25f, 40, 20, true)]
    [InlineData(FillMethod.Radial360, 0.25f, 40, 40, false)]
    [InlineData(FillMethod.Radial360, 0.25f, 20, 20, false)]
    [InlineData(FillMethod.Radial360, 0.75f, 20, 40, true)]
    [InlineData(FillMethod.Radial360, 0.75f, 20, 20, false)]
    public void Only_the_filled_part_is_drawn(FillMethod method, float fill, int x, int y, bool drawn)
    {
        // A quarter of 40 pixels is 10: horizontal fill covers x 10 to 19, vertical fill grows
        // upwards from the bottom and covers y 40 to 49. Radial fill runs clockwise from the top
        // around (30, 30), so 0.25 is the upper right quarter and 0.75 leaves out only the upper
        // left.
        _image.FillMethod = method;
        _image.FillAmount = fill;
        _host.Render();
        Assert.Equal(drawn, _screen[x, y] == s_red);
    }

    [Fact]
    public void A_nine_sliced_sprite_keeps_its_corners_at_one_to_one()
    {
        var tex = new Texture(5, 5, "frame");
        tex.Fill(Color.White);
        tex[0, 0] = s_red;
        tex[4, 4] = s_red;
        _image.Sprite = new Sprite(tex) { Border = (1, 1, 1, 1) };
        // The image was made red; a white tint lets the texture's own colours through.
        _image.Color = Color.White;
        _host.Render();
        // Plain stretching would enlarge each texel to 8x8 and make (11, 11) red; with a border of
        // 1 it is already white.
        Assert.Equal((s_red, s_red, Color.White, Color.White), (_screen[10, 10], _screen[49, 49], _screen[11, 11], _screen[48, 48]));
    }
}
