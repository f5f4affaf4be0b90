using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The battlefield behind the armies: one wide 1024x360 picture per season (centre pivot),
/// wider than the 640-pixel view so the camera can pan ±12 units. Each season also comes
/// as four same-sized layers (sky, far, mid, ground) for scenes that want parallax; drawn
/// in that order they make the full picture.
/// </summary>
public static class Backdrops
{
    public const int Width = BackdropPainter.Width;
    public const int Height = BackdropPainter.Height;

    /// <summary>Picture row where the armies' feet stand: the middle of the path.</summary>
    public const int FeetRow = (BackdropPainter.PathTop + BackdropPainter.PathBottom) / 2;

    /// <summary>First and last rows of the beaten path, for placing units in depth.</summary>
    public const int PathTop = BackdropPainter.PathTop;
    public const int PathBottom = BackdropPainter.PathBottom;

    /// <summary>World units from the picture's centre pivot down to <see cref="FeetRow"/> (negative: below).</summary>
    public static float FeetOffset => (Height / 2f - FeetRow) / Sprite.DefaultPixelsPerUnit;

    public enum Layer { Sky, Far, Mid, Ground }

    /// <summary>The summer battlefield of the home game.</summary>
    public static Sprite Home => Full(BackdropTheme.Summer);

    /// <summary>The same battlefield under snow.</summary>
    public static Sprite Winter => Full(BackdropTheme.Winter);

    public static Sprite HomeLayer(Layer layer) => LayerOf(BackdropTheme.Summer, layer);

    public static Sprite WinterLayer(Layer layer) => LayerOf(BackdropTheme.Winter, layer);

    private static Sprite LayerOf(BackdropTheme theme, Layer layer)
        => ArtTextures.Get($"backdrop.{theme.Name}.{layer}", (theme, layer), static s => new Sprite(Paint(s.theme, s.layer).MarkDrawOnly(), pivot: new Vector2(0.5f, 0.5f)));

    private static Texture Paint(BackdropTheme theme, Layer layer) => layer switch
    {
        Layer.Sky => BackdropPainter.Sky(theme),
        Layer.Far => BackdropPainter.Far(theme),
        Layer.Mid => BackdropPainter.Mid(theme),
        _ => BackdropPainter.Ground(theme),
    };

    private static Sprite Full(BackdropTheme theme)
        => ArtTextures.Get($"backdrop.{theme.Name}", theme, static t =>
        {
            var p = new PixelPainter(Width, Height, $"backdrop.{t.Name}");
            // Painted afresh rather than through the layer cache: scenes that show the whole
            // picture need not keep four more of its size.
            foreach (var layer in (ReadOnlySpan<Layer>)[Layer.Sky, Layer.Far, Layer.Mid, Layer.Ground])
                p.Blit(Paint(t, layer), 0, 0);
            // Only ever drawn: once on the GPU its pixels need not stay in main memory too.
            return new Sprite(p.Texture.MarkDrawOnly(), pivot: new Vector2(0.5f, 0.5f));
        });
}
