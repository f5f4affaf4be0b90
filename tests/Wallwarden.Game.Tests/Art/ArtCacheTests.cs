/*
 * Checks that the art caches hand out one shared object even when several threads ask at once,
 * both for single sprites and for whole unit sheets.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;
using Wallwarden.Game.Art.Units;

namespace Wallwarden.Game.Tests.Art;

/// <summary>Art is painted ahead on worker threads while the scene asks for it on the main one.</summary>
public sealed class ArtCacheTests
{
    [Fact]
    public async Task A_sprite_asked_for_on_many_threads_at_once_is_painted_once()
    {
        // A fresh key for each run, so no earlier entry in the shared cache can answer in place of
        // `Paint`.
        var key = "test.cache." + Guid.NewGuid().ToString("N");
        var paints = 0;
        using var gate = new ManualResetEventSlim();
        Sprite Paint()
        {
            Interlocked.Increment(ref paints);
            // Holds the painting open while the other key is fetched; a cache with one lock around
            // all painting could hang there.
            gate.Wait();
            return new Sprite(new Texture(2, 2, key));
        }
        var askers = Enumerable.Range(0, 6).Select(_ => Task.Run(() => ArtTextures.Get(key, Paint))).ToArray();
        // Another sprite paints meanwhile: one long painting holds up no other.
        Assert.NotNull(ArtTextures.Get(key + ".other", static () => new Sprite(new Texture(1, 1))));
        // Must come before the await, since the painter waits on the gate and the askers would
        // never finish.
        gate.Set();

        var sprites = (await Task.WhenAll(askers)).Distinct().ToList();
        Assert.Single(sprites);
        Assert.Equal(1, paints);
    }

    [Fact]
    public async Task A_look_prepared_ahead_is_the_sheet_the_unit_then_gets()
    {
        var look = UnitLooks.For(2).ForLevel(7, Side.Enemy);

        UnitSheets.Prepare(look);
        var sheets = (await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => UnitSheets.Get(look))))).Distinct().ToList();

        Assert.Same(Assert.Single(sheets), UnitSheets.Get(look));
        Assert.Equal(look, sheets[0].Look);
    }
}
