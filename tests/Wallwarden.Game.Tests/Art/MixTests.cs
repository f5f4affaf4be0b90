using Wallwarden.Game.Art.Sounds;

namespace Wallwarden.Game.Tests.Art;

public sealed class MixTests
{
    [Fact]
    public void A_loop_matches_the_middle_of_its_pattern_played_three_times_in_a_row()
    {
        // The note runs past the end of the loop and its echoes ring on beyond that: both must
        // land at the loop's start exactly as they would in an endless run.
        var note = new Tone(Wave.Sine, 441f, 0.5f);
        var loop = Mix.Loop(1f).Add(note, 0.7f).Echo(0.1f, 0.3f, 0.5f);
        var run = new Mix();
        for (var k = 0; k < 3; k++) run.Add(note, k + 0.7f);
        run.Echo(0.1f, 0.3f, 0.5f);

        var worst = 0f;
        for (var i = 0; i < loop.Length; i++) worst = MathF.Max(worst, MathF.Abs(loop.Data[i] - run.Data[Mix.Rate + i]));
        Assert.Equal(Mix.Rate, loop.Length);
        Assert.InRange(worst, 0f, 1e-3f);
    }
}
