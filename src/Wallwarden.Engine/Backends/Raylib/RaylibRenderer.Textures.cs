using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture = Wallwarden.Engine.Rendering.Texture;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>The GPU copies of engine textures.</summary>
public sealed partial class RaylibRenderer
{
    // Checking for collected textures now and then is enough: art is long-lived.
    private const int SweepEveryFrames = 300;

    private readonly Dictionary<int, Uploaded> _textures = [];
    private readonly List<int> _dead = [];
    private int _framesToSweep = SweepEveryFrames;

    /// <summary>Textures currently held on the GPU.</summary>
    public int UploadedTextures => _textures.Count;

    /// <summary>Bytes of draw-only pixels given up after their upload.</summary>
    public long ReleasedBytes { get; private set; }

    private unsafe Texture2D Upload(Texture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var up))
        {
            if (up.Version != texture.Version)
            {
                fixed (Rendering.Color* pixels = texture.Pixels) Rl.UpdateTexture(up.Gpu, pixels);
                up.Version = texture.Version;
            }
            return up.Gpu;
        }

        Texture2D gpu;
        // Engine colours are four bytes, R G B A, exactly the layout raylib takes.
        fixed (Rendering.Color* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(gpu, TextureFilter.Point);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        _textures[texture.Id] = new Uploaded(gpu, texture.Version, new WeakReference<Texture>(texture));
        // The driver holds the picture now; art that is never read back need not stay in main memory too.
        if (texture.ReleaseIfDrawOnly()) ReleasedBytes += (long)texture.Width * texture.Height * 4;
        return gpu;
    }

    private void SweepDeadTextures()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepEveryFrames;
        foreach (var (id, up) in _textures)
            if (!up.Source.TryGetTarget(out _)) _dead.Add(id);
        foreach (var id in _dead)
        {
            Rl.UnloadTexture(_textures[id].Gpu);
            _textures.Remove(id);
        }
        _dead.Clear();
    }

    private void UnloadAllTextures()
    {
        foreach (var up in _textures.Values) Rl.UnloadTexture(up.Gpu);
        _textures.Clear();
    }

    private sealed class Uploaded(Texture2D gpu, int version, WeakReference<Texture> source)
    {
        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; } = version;

        public WeakReference<Texture> Source { get; } = source;
    }
}
