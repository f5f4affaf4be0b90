using System.Numerics;

namespace Wallwarden.Engine.Rendering;

/// <summary>
/// Pixels in main memory (the project's art is drawn in code). The render backend uploads
/// a texture on first use and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, top row first.</summary>
    public Color[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;

    public void Fill(Color c) => Array.Fill(Pixels, c);
}

/// <summary>A region of a texture with a pivot, placed in the world at pixels-per-unit.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 16f;

    public Sprite(Texture texture, RectI? region = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
    {
        Texture = texture;
        Region = region ?? new RectI(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture Texture { get; }

    public RectI Region { get; }

    /// <summary>Pivot as a fraction of the region: (0,0) top-left, (0.5,1) bottom-centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    public int Width => Region.Width;

    public int Height => Region.Height;

    /// <summary>Nine-slice border in pixels (left, top, right, bottom) for panels and buttons.</summary>
    public (int L, int T, int R, int B) Border { get; init; }
}
