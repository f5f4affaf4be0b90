/*
 * Checks the generated sounds by their samples: level, offset, quiet ends, a loop without a jump,
 * and repeatable builds. The names come from SoundLibrary, so a sound added to that list is tested
 * too. The theme is kept out of the one-shot test and has its own, since it loops.
 */
using Wallwarden.Game.Art.Sounds;

namespace Wallwarden.Game.Tests.Art;

public sealed class SoundLibraryTests
{
    private const float FullScale = short.MaxValue;

    public static TheoryData<string> Names => new(SoundLibrary.Names);

    public static TheoryData<string> OneShots => new(SoundLibrary.Names.Where(n => n != "theme"));

    /// <summary>
    /// Widened to int first because Math.Abs throws on short.MinValue. The result is a fraction of
    /// full scale, so 16384 gives about 0.5.
    /// </summary>
    private static float Peak(short[] x) => x.Max(v => Math.Abs((int)v)) / FullScale;

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_unclipped_and_centred(string name)
    {
        var clip = SoundLibrary.Get(name);
        var x = clip.Samples;

        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(Peak(x), 0.2f, 0.75f);
        Assert.InRange(x.Average(v => (double)v) / FullScale, -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_at_silence(string name)
    {
        var x = SoundLibrary.Get(name).Samples;

        Assert.InRange(Math.Abs((int)x[0]), 0, 100);
        Assert.InRange(Math.Abs((int)x[^1]), 0, 100);
    }

    [Fact]
    public void The_theme_loops_without_a_seam_and_sits_under_the_effects()
    {
        var theme = SoundLibrary.Get("theme");
        var x = theme.Samples;

        Assert.InRange(theme.Length, 16f, 30f);
        var steps = new int[x.Length - 1];
        for (var i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        // Sorting puts the median step at the middle index, so a few big jumps in the music can't
        // loosen the limit.
        Array.Sort(steps);
        // Across the seam the wave moves no more than a typical step inside the loop.
        Assert.InRange(Math.Abs(x[^1] - x[0]), 0, steps[steps.Length / 2]);
        // Holds the smallest peak among the effects, as Min picks it. If that is 0.4, the theme
        // has to stay under 0.3.
        var loudestEffect = SoundLibrary.Names.Where(n => n != "theme").Min(n => Peak(SoundLibrary.Get(n).Samples));
        Assert.True(Peak(x) < 0.75f * loudestEffect, $"theme peak {Peak(x)} vs quietest effect peak {loudestEffect}");
    }

    [Fact]
    public void Builds_repeat_to_the_bit_and_the_four_swords_differ()
    {
        Assert.Equal(SoundLibrary.Get("wall").Samples, SoundLibrary.Build("wall").Samples);
        Assert.Equal(SoundLibrary.Get("theme").Samples, SoundLibrary.Build("theme").Samples);
        for (var a = 0; a < 4; a++)
            for (var b = a + 1; b < 4; b++)
                Assert.NotEqual(SoundLibrary.Get($"sword{a}").Samples, SoundLibrary.Get($"sword{b}").Samples);
    }
}
