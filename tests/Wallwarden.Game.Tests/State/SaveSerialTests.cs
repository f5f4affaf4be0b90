/*
 * Checks the live save store: the record it starts with, what each operation changes, when that
 * reaches storage, and which events follow. Each test starts a store through StoreHost, calls
 * operations on it, and compares the record in memory with the encoded text under
 * SaveSerial.PrefsKey. That difference matters because some operations save at once while others
 * wait for the next save. The larger theory joins two tables by operation name: s_operations holds
 * the delegates and Operations the expected results. Later tests cover the platform services
 * called after a save and the fixed troop numbers.
 */
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

public sealed class SaveSerialTests : IDisposable
{
    private readonly StoreHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Decodes the stored text afresh on each call, so it shows what was saved and not what the
    /// store holds in memory.
    /// </summary>
    private static SaveData Stored() => Helper.Deserialize<SaveData>(Prefs.GetString(SaveSerial.PrefsKey));

    [Fact]
    public void First_start_makes_a_new_record_and_stores_it_at_once()
    {
        // Makes sure storage is empty, so the text found later must come from the start.
        Assert.False(Prefs.HasKey(SaveSerial.PrefsKey));

        var store = _host.Start();

        var d = store.GetSaveData();
        Assert.Equal((455, 10, 5, 1), (d.coin, d.gem, d.maxTroop, d.allowChallages));
        Assert.Equal((1, 1, 1, 1, 1), (d.waveLevel, d.wallLevel, d.ArchersLevel, d.BankLevel, d.level));
        Assert.Equal([1, 1, 1, 1, 1], d.characters);
        Assert.Equal(new int[4], d.heroes);
        Assert.Equal(new int[7], d.skills);
        Assert.Equal(200, store.GetPointCount());
        Assert.All(d.points, static p => Assert.Equal(0, p));
        // The stored text equals the live record encoded now, so nothing changed between the save
        // and this check.
        Assert.Equal(Helper.Serialize(d), Prefs.GetString(SaveSerial.PrefsKey));
    }

    /// <summary>
    /// 2,147,483,000 + 1000 passes int.MaxValue by 353 and would wrap to a negative number, so the
    /// sum stops at the maximum. The last row shows that adding has no floor at zero: 5 - 10 stays
    /// -5.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(5, -10, -5)]
    public void Coins_and_gems_stop_at_the_ends_of_their_range_instead_of_wrapping(int start, int add, int expected)
    {
        // Planted before the start, which loads it as the current record.
        Prefs.SetString(SaveSerial.PrefsKey, Helper.Serialize(new SaveData { coin = start, gem = start }));
        var store = _host.Start();

        store.AddCoin(add);
        store.AddGem(add);
        // Adding coins or gems does not save, so without this call Stored would still show the
        // starting amounts.
        store.SaveGame();

        Assert.Equal((expected, expected), (Stored().coin, Stored().gem));
    }

    [Fact]
    public void The_store_survives_scene_loads_and_a_later_copy_destroys_itself()
    {
        var store = _host.Start();
        // The 5 coins exist only in memory. Finding 460 after the scene load proves that the same
        // record lived on, since a reload from storage would give 455.
        store.AddCoin(5);

        SceneManager.LoadScene(1);
        // The frames let the scene load and any pending destruction finish before the checks.
        _host.Host.Steps(2);

        Assert.Same(store, SaveSerial.Instance);
        // Same compares references only, and a reference can outlast its engine object, so the
        // object is also asked for its own bool value.
        Assert.True(store);
        Assert.Equal(460, store.GetCoin());
        Assert.Single(_host.Host.World.FindObjectsOfType<SaveSerial>());
    }

    /// <summary>
    /// Pairs each operation with the getter that shows its effect. The theory passes only the name,
    /// so a name in Operations without an entry here makes the lookup throw. Point 199 is the last
    /// of the 200 slots.
    /// </summary>
    private static readonly Dictionary<string, (Action<SaveSerial> Run, Func<SaveSerial, object?> Read)> s_operations = new()
    {
        ["AddWaveLevel"] = (static s => s.AddWaveLevel(), static s => s.GetWaveLevel()),
        ["AddWallLevel"] = (static s => s.AddWallLevel(), static s => s.GetWallLevel()),
        ["AddArcherLevel"] = (static s => s.AddArcherLevel(), static s => s.GetArcherLevel()),
        ["AddBankLevel"] = (static s => s.AddBankLevel(), static s => s.GetBankLevel()),
        ["AddCharacterLevel"] = (static s => s.AddCharacterLevel(CharacterType.Gaint), static s => s.GetCharacterLevel(CharacterType.Gaint)),
        ["AddHeroLevel"] = (static s => s.AddHeroLevel(HeroTypes.BlueReaper), static s => s.GetHeroLevel(HeroTypes.BlueReaper)),
        ["AddSkillLevel"] = (static s => s.AddSkillLevel(Skilltype.UnitCoolDown), static s => s.GetSkillLevel(Skilltype.UnitCoolDown)),
        ["AddPointLevel"] = (static s => s.AddPointLevel(199), static s => s.GetPointLevel(199)),
        ["AddCoin"] = (static s => s.AddCoin(-55), static s => s.GetCoin()),
        ["AddGem"] = (static s => s.AddGem(-4), static s => s.GetGem()),
        ["AddXp"] = (static s => s.AddXp(2), static s => s.GetXp()),
        ["AddMaxTroop"] = (static s => s.AddMaxTroop(), static s => s.GetMaxTroop()),
        ["AddLevel"] = (static s => s.AddLevel(), static s => s.GetLevel()),
        ["SetExp"] = (static s => s.SetExp(2.5f), static s => s.GetExp()),
        ["SetRewardType"] = (static s => s.SetRewardType(1, 1), static s => s.GetRewardType(1)),
        ["SetLastTime"] = (static s => s.SetLastTime(5.5), static s => s.GetLastTime()),
        ["SetAdLastTime"] = (static s => s.SetAdLastTime(6.5), static s => s.GetAdLastTime()),
        ["SetLastPlayer"] = (static s => s.SetLastPlayer("p1"), static s => s.GetLastPlayers()[0]),
        ["SetAllowChallenges"] = (static s => s.SetAllowChallenges(0), static s => s.GetAllowChallages()),
    };

    /// <summary>
    /// The columns are the operation, its value afterwards, whether it saves, and the event it
    /// raises, if there is one. Values follow from a new record: 455 - 55 = 400 coins, 10 - 4 = 6
    /// gems, 1 + 2 = 3 Xp. Heroes, skills and points start at 0 and so reach 1, while the other
    /// levels go from 1 to 2. Coins, gems, Exp and the last player change without a save.
    /// </summary>
    public static TheoryData<string, object, bool, string?> Operations => new()
    {
        { "AddWaveLevel", 2, true, "ChangedWaveNumber" },
        { "AddWallLevel", 2, true, "ChangedWallLevel" },
        { "AddArcherLevel", 2, true, "ChangedArcherLevel" },
        { "AddBankLevel", 2, true, "ChangedBankLevel" },
        { "AddCharacterLevel", 2, true, "ChangedCharacterLevel" },
        { "AddHeroLevel", 1, true, "ChangedHeroLevel" },
        { "AddSkillLevel", 1, true, "ChangedSkillLevel" },
        { "AddPointLevel", 1, true, "ChangedPointLevel" },
        { "AddCoin", 400, false, "ChangedCoinGem" },
        { "AddGem", 6, false, "ChangedCoinGem" },
        { "AddXp", 3, true, "ChangedData" },
        { "AddMaxTroop", 10, true, "ChangedData" },
        { "AddLevel", 2, true, null },
        { "SetExp", 2.5f, false, null },
        { "SetRewardType", 1, true, null },
        { "SetLastTime", 5.5, true, null },
        { "SetAdLastTime", 6.5, true, null },
        { "SetLastPlayer", "p1", false, null },
        { "SetAllowChallenges", 0, true, null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_changes_its_value_saves_as_listed_and_then_raises_its_event(string operation, object value, bool saves, string? changed)
    {
        var store = _host.Start();
        var before = Prefs.GetString(SaveSerial.PrefsKey);
        var raised = new List<string>();
        // Looks at storage at the moment the event is raised. Text that already differs from
        // before means that the save came first, and the name is marked so.
        void Note(string name) => raised.Add(Prefs.GetString(SaveSerial.PrefsKey) == before ? name : name + " after the save");
        SubscribeAll(store, Note);
        var (run, read) = s_operations[operation];

        run(store);

        Assert.Equal(value, read(store));
        // An operation that does not save must leave the stored text exactly as it was.
        Assert.Equal(saves ? Helper.Serialize(store.GetSaveData()) : before, Prefs.GetString(SaveSerial.PrefsKey));
        // Compares the whole list, so a second event or an unexpected one fails as well.
        Assert.Equal(changed is null ? [] : [saves ? changed + " after the save" : changed], raised);
    }

    [Fact]
    public void Announcing_everything_raises_the_ten_events_in_order_and_saves_nothing()
    {
        var store = _host.Start();
        var before = Prefs.GetString(SaveSerial.PrefsKey);
        var raised = new List<string>();
        // Subscribed after the start, so events raised while starting are not counted.
        SubscribeAll(store, raised.Add);

        store.ChangeAll();

        // The order is checked as well as the set, so moving a call inside ChangeAll fails here.
        Assert.Equal(
            ["ChangedData", "ChangedCoinGem", "ChangedWaveNumber", "ChangedBankLevel", "ChangedWallLevel", "ChangedPointLevel",
             "ChangedArcherLevel", "ChangedHeroLevel", "ChangedCharacterLevel", "ChangedSkillLevel"],
            raised);
        Assert.Equal(before, Prefs.GetString(SaveSerial.PrefsKey));
    }

    [Fact]
    public void Coins_and_gems_reach_storage_only_with_the_next_save()
    {
        var store = _host.Start();
        store.AddCoin(-100);
        store.AddGem(-4);

        // Storage still holds the amounts from the first start, although the live record has
        // changed.
        Assert.Equal((455, 10), (Stored().coin, Stored().gem));

        store.SaveGame();

        // 455 - 100 = 355 and 10 - 4 = 6: one save carries both changes.
        Assert.Equal((355, 6), (Stored().coin, Stored().gem));
    }

    [Fact]
    public void The_army_limit_grows_in_steps_of_five()
    {
        var store = _host.Start();
        // Begins with the value of a new record, so the list shows the start and both steps.
        var seen = new List<int> { store.GetMaxTroop() };

        store.AddMaxTroop();
        seen.Add(store.GetMaxTroop());
        store.AddMaxTroop();
        seen.Add(store.GetMaxTroop());

        Assert.Equal([5, 10, 15], seen);
    }

    /// <summary>
    /// An id already in the list stays where it is: a, b, a gives b, a and not a, b. Case matters,
    /// so a and A are two players. Null and empty ids are ignored, and a sixth id pushes out the
    /// oldest.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a" }, new[] { "a", null, null, null, null })]
    [InlineData(new[] { "a", "b" }, new[] { "b", "a", null, null, null })]
    [InlineData(new[] { "a", "b", "a" }, new[] { "b", "a", null, null, null })]
    [InlineData(new[] { "a", "A" }, new[] { "A", "a", null, null, null })]
    [InlineData(new[] { "a", "b", "c", "d", "e", "f" }, new[] { "f", "e", "d", "c", "b" })]
    [InlineData(new[] { "a", null, "" }, new[] { "a", null, null, null, null })]
    public void The_last_players_list_puts_new_ids_first_and_keeps_five(string?[] ids, string?[] expected)
    {
        var store = _host.Start();

        foreach (var id in ids) store.SetLastPlayer(id);

        Assert.Equal(expected, store.GetLastPlayers());
    }

    [Fact]
    public void A_record_without_the_last_players_list_gets_five_empty_slots_on_first_use()
    {
        var store = _host.Start();
        // Removes the list from the live record, so SetLastPlayer has to create the five slots
        // before it can add the id.
        store.GetSaveData().lastPlayersIds = null;

        store.SetLastPlayer("x");

        Assert.Equal(new[] { "x", null, null, null, null }, store.GetLastPlayers());
    }

    /// <summary>
    /// Just kind 1 uses rewardType1. Zero and negative kinds are not refused but go to rewardType2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(2, 0, 1)]
    [InlineData(-1, 0, 1)]
    public void Reward_kind_one_has_its_own_flag_and_every_other_kind_shares_the_second(int type, int first, int second)
    {
        var store = _host.Start();

        store.SetRewardType(type, 1);

        Assert.Equal((first, second), (store.GetSaveData().rewardType1, store.GetSaveData().rewardType2));
        // The getter must choose the flag by the same rule as the setter.
        Assert.Equal(1, store.GetRewardType(type));
    }

    [Fact]
    public void A_new_wave_level_is_saved_then_announced_then_posted_as_the_score()
    {
        // The services and the event handler write to this one list, which is what makes their
        // order comparable.
        var calls = new List<string>();
        var services = new RecordingGameServices(calls);
        GameServices.Current = services;
        var store = _host.Start();
        // Reads storage inside the handler, so the entry shows wave 2 only if the save was
        // finished before the event.
        store.ChangedWaveNumber += (_, _) => calls.Add($"ChangedWaveNumber, stored wave {Stored().waveLevel}");

        store.AddWaveLevel();

        // A single cloud write is expected, so the record stored by the first start is not sent
        // there. The score posted is the new wave number.
        Assert.Equal(["cloud write save", "ChangedWaveNumber, stored wave 2", "score 2"], calls);
        Assert.Equal(2, Helper.Deserialize<SaveData>(services.Writes[0]).waveLevel);
        Assert.True(store.isSaved);
    }

    /// <summary>
    /// Both conditions have to hold; the second and third rows each switch one of them off.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_save_writes_the_stored_text_to_the_cloud_only_when_signed_in_with_auto_save(bool signedIn, bool autoSave, bool written)
    {
        var services = new RecordingGameServices([], signedIn, autoSave);
        GameServices.Current = services;
        var store = _host.Start();

        store.AddLevel();

        // The cloud receives the same encoded text that the preferences hold, and receives it
        // once.
        Assert.Equal(written ? [Prefs.GetString(SaveSerial.PrefsKey)] : [], services.Writes);
    }

    /// <summary>
    /// All six numbers are ints, so two swapped columns would still compile. The Sword and Archer
    /// rows differ in initDamage and addHealth and would expose that swap, which the other rows
    /// would not because the two are equal there.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Sword, 31, 5, 7, 1, 100, 50)]
    [InlineData(CharacterType.Archer, 50, 8, 10, 2, 150, 75)]
    [InlineData(CharacterType.Spear, 75, 15, 15, 3, 200, 100)]
    [InlineData(CharacterType.Witch, 100, 20, 20, 5, 250, 125)]
    [InlineData(CharacterType.Gaint, 250, 50, 50, 10, 500, 200)]
    public void Troop_rows_keep_each_number_in_its_own_column(CharacterType type, int initHealth, int initDamage, int addHealth, int addDamage, int initCost, int addCost)
    {
        // The lookup is static and needs no started store.
        var row = SaveSerial.GetCharacterData(type);

        Assert.Equal((initHealth, initDamage, addHealth, addDamage, initCost, addCost), (row.initHealth, row.initDamage, row.addHealth, row.addDamage, row.initCost, row.addCost));
    }

    /// <summary>
    /// Gives each event a handler that passes on its name, spelled as in the expected lists. An
    /// event that is not subscribed here goes unseen by the tests that count events, so a new one
    /// has to be added.
    /// </summary>
    private static void SubscribeAll(SaveSerial store, Action<string> note)
    {
        store.ChangedData += (_, _) => note("ChangedData");
        store.ChangedCoinGem += (_, _) => note("ChangedCoinGem");
        store.ChangedWaveNumber += (_, _) => note("ChangedWaveNumber");
        store.ChangedBankLevel += (_, _) => note("ChangedBankLevel");
        store.ChangedWallLevel += (_, _) => note("ChangedWallLevel");
        store.ChangedPointLevel += (_, _) => note("ChangedPointLevel");
        store.ChangedArcherLevel += (_, _) => note("ChangedArcherLevel");
        store.ChangedHeroLevel += (_, _) => note("ChangedHeroLevel");
        store.ChangedCharacterLevel += (_, _) => note("ChangedCharacterLevel");
        store.ChangedSkillLevel += (_, _) => note("ChangedSkillLevel");
    }
}
