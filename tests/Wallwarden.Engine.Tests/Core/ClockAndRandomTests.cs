/*
 * Pins down the engine's clock and its random sources. The clock test steps a real host at several
 * time scales and compares scaled with unscaled time. The random tests build their own seeded
 * sources, or reseed the shared Rng, and check that equal seeds repeat and that results stay
 * within their bounds.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Tests.Core;

public sealed class ClockAndRandomTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false, Seed = 42 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scaled_time_follows_pause_and_speed_while_unscaled_and_real_time_do_not()
    {
        _host.RegisterScene(0, "empty", static () => { });
        _host.Start(0);
        // Sixty steps make one real second, so scaled time gains 1, 0, 2 and 0 seconds, 3 in
        // total, while unscaled time gains 4 over 240 frames.
        foreach (var scale in new[] { 1f, 0f, 2f, -3f })
        {
            Time.TimeScale = scale;
            _host.Steps(60);
        }
        // The last scale set was -3, which the setter holds at zero.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(3.0, Time.TimeAsDouble, 6);
        Assert.Equal(4.0, Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(4f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(Time.FixedStep, Time.UnscaledDeltaTime);
        Assert.Equal(240, Time.FrameCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_cosmetic_draws_never_shift_the_rules()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var c = new RandomSource(8);
        var differs = false;
        for (var i = 0; i < 200; i++)
        {
            var x = a.Range(0, 1000);
            Assert.Equal(x, b.Range(0, 1000));
            Assert.Equal(a.Value, b.Value);
            differs |= x != c.Range(0, 1000);
        }
        Assert.True(differs);

        Rng.InitState(5);
        var plain = new[] { Rng.Range(0, 1_000_000), Rng.Range(0, 1_000_000), Rng.Range(0, 1_000_000) };
        Rng.InitState(5);
        var mixed = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // A cosmetic draw between rule draws must not advance the rule sequence, or the two
            // arrays would differ.
            Rng.Cosmetic.Range(0f, 1f);
            mixed[i] = Rng.Range(0, 1_000_000);
        }
        Assert.Equal(plain, mixed);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void Int_range_covers_the_minimum_and_never_reaches_the_maximum(int min, int max)
    {
        var rng = new RandomSource(3);
        // Comparing whole sets checks both ends: for -2 and 2 the draws must yield -2, -1, 0 and
        // 1, with no 2.
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++) seen.Add(rng.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    public void An_empty_int_range_returns_its_minimum(int min, int max, int expected)
        => Assert.Equal(expected, new RandomSource(1).Range(min, max));

    [Fact]
    public void Float_draws_stay_inside_their_closed_range()
    {
        var rng = new RandomSource(9);
        for (var i = 0; i < 1000; i++)
        {
            var v = rng.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(rng.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        }
        Assert.Equal(2f, rng.Range(2f, 2f));
    }
}
