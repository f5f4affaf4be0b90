using System.Numerics;

namespace Wallwarden.Engine.Rendering;

/// <summary>
/// Pixels in main memory (the project's art is drawn in code). The render backend uploads
/// a texture on first use and again when <see cref="Version"/> changes. A texture marked
/// <see cref="MarkDrawOnly"/> gives its pixels up once a backend holds its own copy of them.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    private Color[]? _pixels;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, top row first.</summary>
    /// <exception cref="InvalidOperationException">They were released (<see cref="MarkDrawOnly"/>).</exception>
    public Color[] Pixels => _pixels ?? throw new InvalidOperationException($"The pixels of texture '{Name}' were released once drawn: it was marked draw-only.");

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Nothing reads these pixels back nor changes them once painted (<see cref="MarkDrawOnly"/>).</summary>
    public bool IsDrawOnly { get; private set; }

    /// <summary>False once a draw-only texture gave its pixels up.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>
    /// Declares the painting finished and never read back: a backend that keeps its own copy
    /// (the GPU's) then releases these pixels, so the picture is not held twice.
    /// </summary>
    public Texture MarkDrawOnly()
    {
        IsDrawOnly = true;
        return this;
    }

    /// <summary>Called by a backend that now holds its own copy.</summary>
    /// <returns>True when the pixels were released.</returns>
    public bool ReleaseIfDrawOnly()
    {
        if (!IsDrawOnly || _pixels is null) return false;
        _pixels = null;
        return true;
    }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    /// <exception cref="InvalidOperationException">The pixels were released (<see cref="MarkDrawOnly"/>).</exception>
    public void MarkChanged()
    {
        if (_pixels is null) throw new InvalidOperationException($"Texture '{Name}' is draw-only and its pixels were released: it cannot change.");
        Version++;
    }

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
