/*
 * Plays a whole online battle in which only the host sends troops, and checks that both screens
 * agree on how it went and who won. Digests subscribes to each world's battle clock before the
 * first frame of the loop, and the two lists then fill while the match is stepped. They are
 * compared only after both worlds have ended.
 */
using Wallwarden.Game.State;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Net;
using Wallwarden.Game.Battle;
using static Wallwarden.Game.Tests.Online.OnlineMatch;

namespace Wallwarden.Game.Tests.Online;

public sealed class OnlineBattleTests
{
    /// <summary>Per battle second: both walls' hit points and both sides' living units.</summary>
    private static List<string> Digests(Wallwarden.Engine.Hosting.GameHost world)
    {
        var list = new List<string>();
        In(world, () =>
        {
            var field = SpawnManager.instance!;
            // The handler fires on later steps, after this scope has closed, so it uses the
            // captured field. A line "7 150 100 2 0" would mean second 7, host's wall 150, guest's
            // wall 100, two host units and no guest units.
            GameManager.instance!.BattleSecond += s => list.Add($"{s} {field.wall!.GetHealthAmount()} {field.otherwall!.GetHealthAmount()} {field.characters.Count} {field.enemies.Count}");
        });
        return list;
    }

    [Fact]
    public void A_host_who_keeps_sending_swords_breaks_the_guests_wall_victory_on_one_screen_defeat_on_the_other()
    {
        using var m = new OnlineMatch();
        m.Meet();
        var hostDigests = Digests(m.Host);
        var guestDigests = Digests(m.Guest);
        var frames = 0;
        // The cap of 24,000 frames keeps a battle that never ends from hanging the test.
        while (Gm(m.Host).phase == MatchPhase.running && frames++ < 60 * 400)
        {
            PressWhenReady(m.Host, CharacterType.Sword);
            m.Step();
        }
        Assert.True(m.StepUntil(() => Gm(m.Guest).phase == MatchPhase.ended, 120), "the guest's battle never ended");
        Assert.Equal("VICTORY!", Label(m.Host, "Result Title"));
        Assert.Equal("DEFEAT", Label(m.Guest, "Result Title"));
        // At every second the host counted, both screens showed the same walls and armies.
        Assert.True(hostDigests.Count > 10, $"only {hostDigests.Count} seconds were logged");
        // The guest may have logged fewer seconds when the battle ends, so only the shared
        // beginning is compared; the next check allows it to lack one at most.
        Assert.Equal(hostDigests.Take(guestDigests.Count), guestDigests);
        Assert.True(guestDigests.Count >= hostDigests.Count - 1);
    }
}
