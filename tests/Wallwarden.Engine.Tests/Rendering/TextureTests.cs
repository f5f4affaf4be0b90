/*
 * Checks that a texture marked draw-only can release its pixels once, while an ordinary one keeps
 * them.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void Only_a_draw_only_texture_gives_its_pixels_up_and_then_refuses_to_change()
    {
        var kept = new Texture(2, 2, "kept");
        var drawn = new Texture(2, 2, "drawn").MarkDrawOnly();

        Assert.False(kept.ReleaseIfDrawOnly());
        Assert.True(drawn.ReleaseIfDrawOnly());
        // The pixels are already gone, so a second release reports that it did nothing.
        Assert.False(drawn.ReleaseIfDrawOnly());

        Assert.Equal(4, kept.Pixels.Length);
        Assert.False(drawn.HasPixels);
        Assert.Contains("drawn", Assert.Throws<InvalidOperationException>(() => drawn.Pixels).Message);
        Assert.Throws<InvalidOperationException>(drawn.MarkChanged);
        // A refused change must not raise the version.
        Assert.Equal(0, drawn.Version);
    }
}
