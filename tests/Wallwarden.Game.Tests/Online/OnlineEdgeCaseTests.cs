/*
 * Plays single situations of a networked battle and checks them on both the host's and the guest's
 * screen. The theory picks its branch by the opening words of the case text, sets up the save
 * before Meet where needed, and acts once the battle runs. Sides are absolute: the host's wall and
 * units are wall and characters in both worlds, the guest's are otherwall and enemies. The two
 * facts cover the ways a match breaks off, by a cut link and by leaving through the prompt.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;
using static Wallwarden.Game.Tests.Online.OnlineMatch;

namespace Wallwarden.Game.Tests.Online;

/// <summary>The networked battle's written edge cases, each played in two worlds from HOST and JOIN WITH CODE on.</summary>
public sealed class OnlineEdgeCaseTests
{
    /// <summary>
    /// Networked_battle matches these by their first words, and a text that matches no branch falls
    /// through to the hero case, so a reworded case must keep its opening or change there as well.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "the host's troop stands at the player-side spawn on both screens",
        "the guest's troop stands at the enemy-side spawn on both screens",
        "the guest's own hits change nothing; the host's reach both screens",
        "closing the guest's game mid-battle is a victory on the host",
        "a hero the guest owns joins the enemy side at the guest's hero level",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Networked_battle(string edge)
    {
        using var m = new OnlineMatch();
        // The hero levels must be in the guest's save before Meet, because the hero joins the
        // battle without any further action by the test.
        if (edge.StartsWith("a hero", StringComparison.Ordinal))
        {
            In(m.Guest, () =>
            {
                var store = SaveSerial.Instance!;
                for (var i = 0; i < 3; i++) store.AddHeroLevel(HeroTypes.BlueGhost);
            });
        }
        m.Meet();
        switch (edge)
        {
            case var e when e.StartsWith("the host's troop", StringComparison.Ordinal):
                Troop(m, m.Host, fromHost: true);
                break;
            case var e when e.StartsWith("the guest's troop", StringComparison.Ordinal):
                Troop(m, m.Guest, fromHost: false);
                break;
            case var e when e.StartsWith("the guest's own hits", StringComparison.Ordinal):
                // On the guest's screen wall is the host's wall, so this is the guest trying to
                // hurt its opponent locally.
                In(m.Guest, () => SpawnManager.instance!.wall!.Damage(50f));
                m.Step(10);
                Assert.Equal(WallSetup.WallHealthBase + WallSetup.WallHealthStep, WallHealth(m.Guest, guestWall: false));
                In(m.Host, () => SpawnManager.instance!.otherwall!.Damage(50f));
                m.Step(10);
                Assert.Equal(WallHealth(m.Host, guestWall: true), WallHealth(m.Guest, guestWall: true));
                // Equality between the screens would also hold if the hit had done nothing; this
                // pins the loss at exactly 50.
                Assert.Equal(WallSetup.WallHealthBase + WallSetup.WallHealthStep - 50f, WallHealth(m.Guest, guestWall: true));
                break;
            case var e when e.StartsWith("closing", StringComparison.Ordinal):
                m.Guest.Dispose();
                // Only the host is stepped, since m.Step would also step the guest's world, which
                // has just been disposed.
                for (var i = 0; i < 60; i++) m.Host.Step();
                Assert.Equal(MatchEnd.opponentLeft, Gm(m.Host).endReason);
                Assert.Equal("VICTORY!", Label(m.Host, "Result Title"));
                Assert.Equal("OPPONENT LEFT", Label(m.Host, "Result Note"));
                break;
            default:
                // Nothing is pressed here: the hero has to appear on both screens by itself within
                // 120 frames.
                Assert.True(m.StepUntil(() => Field(m.Host).enemies.Count == 1 && Field(m.Guest).enemies.Count == 1, 120), "the guest's hero never came");
                // Three AddHeroLevel calls bring an unowned hero to level 3, hence initHealth plus
                // three times addHealth. Both worlds must show it, although only the guest's save
                // holds that level.
                var expected = SaveSerial.HeroData[HeroTypes.BlueGhost].initHealth + 3 * SaveSerial.HeroData[HeroTypes.BlueGhost].addHealth;
                Assert.Equal(expected, In(m.Host, () => Field(m.Host).enemies[0].GetHealth().MaxHealthAmount));
                Assert.Equal(expected, In(m.Guest, () => Field(m.Guest).enemies[0].GetHealth().MaxHealthAmount));
                Assert.Empty(Field(m.Host).characters);
                break;
        }
    }

    /// <summary>
    /// Presses the sword button in one world and checks that exactly one troop stands on the right
    /// side, near the right spawn, in both worlds. The presser and fromHost must name the same
    /// player, because fromHost selects the list and spawn while presser decides whose marker
    /// counts as own.
    /// </summary>
    private static void Troop(OnlineMatch m, Engine.Hosting.GameHost presser, bool fromHost)
    {
        // The button becomes pressable only after a while, so the click waits up to 600 frames;
        // Click itself fails on a button that is not interactable.
        Assert.True(m.StepUntil(() => In(presser, () => World.Current.Find("Sword Button")!.GetComponent<Engine.UI.Button>()!.Interactable), 600));
        Click(presser, "Sword Button");
        Assert.True(m.StepUntil(() => Side(m.Host, fromHost).Count == 1 && Side(m.Guest, fromHost).Count == 1, 60), "the troop never stood on both screens");
        var spawn = fromHost ? OnlineScene.HostSpawn : OnlineScene.GuestSpawn;
        foreach (var world in new[] { m.Host, m.Guest })
        {
            var at = In(world, () => Side(world, fromHost)[0].Transform.Position);
            // Only the distance along X is checked, with 2.5 units of slack, as frames may pass
            // between the spawn and this reading.
            Assert.True(Math.Abs(at.X - spawn.X) < 2.5f, $"the troop stands at {at} on one screen, far from {spawn}");
            // The opposite list must stay empty, which catches a troop mirrored to the other side
            // on one of the screens.
            Assert.Empty(Side(world, !fromHost));
        }
        // Its own screen tells it apart as its own: a marker over it.
        Assert.True(In(presser, () => Side(presser, fromHost)[0].GetComponent<SideMark>()!.IsOwn));
        var other = fromHost ? m.Guest : m.Host;
        Assert.False(In(other, () => Side(other, fromHost)[0].GetComponent<SideMark>()!.IsOwn));
    }

    private static List<CustomizeCraracter> Side(Engine.Hosting.GameHost world, bool hostSide) => hostSide ? Field(world).characters : Field(world).enemies;

    [Fact]
    public void The_guests_own_lost_link_is_connection_lost_with_no_result_and_the_host_wins()
    {
        using var m = new OnlineMatch();
        m.Meet();
        var coins = In(m.Guest, () => SaveSerial.Instance!.GetCoin());
        // The cut is made at the guest's transport, so neither game is told of a departure and
        // each has to notice the loss itself.
        In(m.Guest, () => ((Engine.Net.InMemoryTransport)Net(m.Guest).Transport!).Sever());
        Assert.True(m.StepUntil(() => Gm(m.Guest).phase == MatchPhase.ended && Gm(m.Host).phase == MatchPhase.ended, 60 * 5));
        Assert.Equal(MatchEnd.connectionLost, Gm(m.Guest).endReason);
        Assert.True(Shown(m.Guest, "Connection Lost"));
        Assert.False(Shown(m.Guest, "Result Panel"));
        // An unchanged balance shows that a lost connection pays the guest no reward.
        Assert.Equal(coins, In(m.Guest, () => SaveSerial.Instance!.GetCoin()));
        Assert.Equal("VICTORY!", Label(m.Host, "Result Title"));
        // A later departure changes nothing: the battle ended once.
        In(m.Host, () => Gm(m.Host).OpponentLeft());
        Assert.Equal(MatchEnd.opponentLeft, Gm(m.Host).endReason);
    }

    [Fact]
    public void Esc_asks_leave_match_and_leaving_gives_the_opponent_the_win()
    {
        using var m = new OnlineMatch();
        m.Meet();
        // The key is fed inside the guest's world so that only that player presses Escape.
        In(m.Guest, () => Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.Escape));
        m.Step(2);
        Assert.True(Shown(m.Guest, "Leave Prompt"));
        // The prompt must not stop the clock, because the opponent's battle goes on while it is
        // open.
        Assert.Equal(1f, In(m.Guest, () => Engine.Timing.Time.TimeScale));
        Click(m.Guest, "Leave Match");
        Assert.True(m.StepUntil(() => Gm(m.Host).phase == MatchPhase.ended, 120));
        Assert.Equal("VICTORY!", Label(m.Host, "Result Title"));
        Assert.Equal("OPPONENT LEFT", Label(m.Host, "Result Note"));
    }
}
