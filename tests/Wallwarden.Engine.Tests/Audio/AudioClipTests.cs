/*
 * Checks that a deferred clip runs its synthesis delegate once, on a worker, even when Prepare and
 * four readers ask for it, while a clip built from an array is ready at once.
 */
using Wallwarden.Engine.Audio;

namespace Wallwarden.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public async Task A_deferred_clip_is_synthesised_once_however_many_threads_want_it()
    {
        var runs = 0;
        // Prepare has to return while the delegate is still blocked on this gate, because Set
        // comes later on the same path.
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip("tone", () =>
        {
            Interlocked.Increment(ref runs);
            gate.Wait();
            return [1, 2, 3];
        });
        Assert.False(clip.IsReady);

        clip.Prepare();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        gate.Set();

        foreach (var samples in await Task.WhenAll(readers)) Assert.Equal([1, 2, 3], samples);
        Assert.True(clip.IsReady);
        Assert.Equal(1, runs);
        // Length is in seconds: three samples at 22050 a second.
        Assert.Equal(3 / 22050f, clip.Length);
    }

    [Fact]
    public void Prepare_makes_the_samples_on_a_worker_without_a_reader()
    {
        var clip = new AudioClip("tone", () => new short[100]);

        clip.Prepare();

        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10)));
        Assert.True(new AudioClip("made", [5]).IsReady);
    }
}
