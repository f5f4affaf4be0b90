/*
 * Drives a guest that calls server RPCs with forged arguments and checks that the host's game
 * state stays as it was. Each test meets in an OnlineMatch, sends from inside the guest's world,
 * steps both worlds so the messages cross, then reads the host and in places the guest. Two
 * counters are involved: the host's guestLedger counts requests the game rules turn down, while
 * the network's own Stats.Refused counts calls on objects the sender does not own. Baselines are
 * read after Meet, so refusals during the meeting do not matter.
 */
using Wallwarden.Game.State;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Net;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using static Wallwarden.Game.Tests.Online.OnlineMatch;

namespace Wallwarden.Game.Tests.Online;

/// <summary>A guest whose game was changed to send what a fair one never does: the host takes none of it, and counts each.</summary>
public sealed class HostileGuestTests
{
    private static NetworkPlayer Own(GameHost world) => In(world, () => GameManager.instance!.GetNetworkPlayer()!);

    [Fact]
    public void Hostile_requests_change_nothing_on_either_screen_and_are_counted()
    {
        using var m = new OnlineMatch();
        m.Meet();
        var me = Own(m.Guest);
        var refusedBefore = Field(m.Host).guestLedger.Refused;
        var wallBefore = WallHealth(m.Host, guestWall: true);
        In(m.Guest, () =>
        {
            me.SpawnServerRpc(CharacterType.Sword, false, 1);         // for the host's side
            me.SpawnServerRpc((CharacterType)99, true, 1);            // no such troop
            me.SpawnServerRpc((HeroTypes)99, 1, true);                // no such hero
            me.SpawnServerRpc(CharacterType.Gaint, true, 1);          // no mana for it yet
            GameManager.instance!.wallManager!.initServerRpc(500);    // the wall's level, a second time
            GameManager.instance!.archerManager!.initServerRpc(500);
        });
        m.Step(10);
        var ledger = Field(m.Host).guestLedger;
        // One refusal for each of the six calls above, so the two repeated init calls are counted
        // just like the four bad spawns.
        Assert.Equal(refusedBefore + 6, ledger.Refused);
        Assert.Empty(Field(m.Host).characters);
        Assert.Empty(Field(m.Host).enemies);
        Assert.Empty(Field(m.Guest).enemies);
        Assert.Equal(wallBefore, WallHealth(m.Host, guestWall: true));
        Assert.Equal(wallBefore, WallHealth(m.Guest, guestWall: true));
    }

    [Fact]
    public void Calls_on_objects_the_guest_does_not_own_are_refused_by_the_network()
    {
        using var m = new OnlineMatch();
        m.Meet();
        var before = Net(m.Host).Stats.Refused;
        In(m.Guest, () =>
        {
            // The host's own player object and the host's wall, as the guest sees them.
            var hostsPlayer = World.Current.FindObjectsOfType<NetworkPlayer>().Single(p => !p.IsOwner);
            hostsPlayer.SpawnServerRpc(CharacterType.Sword, false, 1);
            hostsPlayer.BattleStartServerRpc();
            World.Current.Find("Host Wall")!.GetComponent<WallManager>()!.initServerRpc(500);
        });
        m.Step(10);
        Assert.Equal(before + 3, Net(m.Host).Stats.Refused);
        Assert.Empty(Field(m.Host).characters);
        // Base plus one step is the health the host's wall started with; had level 500 been taken,
        // it would be far higher.
        Assert.Equal(WallSetup.WallHealthBase + WallSetup.WallHealthStep, WallHealth(m.Host, guestWall: false));
    }

    [Fact]
    public void A_huge_level_is_clamped_hero_spam_brings_one_hero_and_a_peer_that_keeps_at_it_is_sent_away()
    {
        using var m = new OnlineMatch();
        m.Meet();
        var me = Own(m.Guest);
        // Lets mana build up first, so that the huge level is the only unusual thing about the
        // sword request.
        m.Step(60 * 6);
        In(m.Guest, () => me.SpawnServerRpc(CharacterType.Sword, true, 1_000_000));
        Assert.True(m.StepUntil(() => Field(m.Host).enemies.Count == 1, 30));
        var row = Wallwarden.Game.State.SaveSerial.CharacterData[CharacterType.Sword];
        // Health grows by addHealth per level from initHealth, so the expected value shows that
        // level 1,000,000 was cut to MaxTroopLevel and the troop still spawned.
        Assert.Equal(row.initHealth + OnlineRules.MaxTroopLevel * row.addHealth, In(m.Host, () => Field(m.Host).enemies[0].GetHealth().MaxHealthAmount));

        In(m.Guest, () =>
        {
            for (var i = 0; i < 5; i++) me.SpawnServerRpc(HeroTypes.WhiteGhost, 1, true);
        });
        m.Step(10);
        // The sword plus one hero: four of the five hero calls brought nothing.
        Assert.Equal(2, Field(m.Host).enemies.Count);
        Assert.Equal(2, Field(m.Guest).enemies.Count);

        In(m.Guest, () =>
        {
            // This loop alone sends as many bad requests as the limit, so the result does not
            // depend on whether the repeated hero calls were counted.
            for (var i = 0; i < OnlineRules.RefusalsBeforeKick; i++) me.SpawnServerRpc((CharacterType)99, true, 1);
        });
        Assert.True(m.StepUntil(() => Gm(m.Host).phase == MatchPhase.ended, 60 * 3), "the host kept a peer that kept sending what it may not");
        Assert.Equal(MatchEnd.opponentLeft, Gm(m.Host).endReason);
    }
}
