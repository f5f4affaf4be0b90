using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Progression;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The battlefield registry: spawns units of both sides in lanes, keeps the living units in
/// spawn order, hands out formation points, answers nearest-foe queries, counts deaths, pays
/// kill rewards and clears the field when a battle ends.
/// </summary>
public sealed partial class SpawnManager : Component
{
    public Template? Character;
    public Transform? spwnPoint;
    public Transform? enemySpwnPoint;
    public Template? enemy;
    public Health? wall;
    public Health? otherwall;
    public Transform? initPosition;
    public float space = 1f;
    public List<CustomizeCraracter> characters = [];
    public List<CustomizeCraracter> enemies = [];
    private static readonly WorldLocal<SpawnManager?> s_instance = new();

    public static SpawnManager? instance { get => s_instance.Value; private set => s_instance.Value = value; }
    public Dictionary<PlayerState, Vector2> positions = [];
    public int count1;
    public int count2;
    public int playerdead;
    public int enemydead;

    /// <summary>Raised for every kill reward paid, with its coins and experience (the result panel adds them up).</summary>
    private static readonly WorldLocal<Action<int, float>?> s_killRewardPaid = new();

    public static event Action<int, float>? KillRewardPaid { add => s_killRewardPaid.Value += value; remove => s_killRewardPaid.Value -= value; }

    private GameManager? _subscribed;

    protected override void Awake() => instance = this;

    protected override IEnumerator? Start()
    {
        characters = [];
        enemies = [];
        positions = [];
        count1 = count2 = enemydead = 0;
        return Subscribe();
    }

    private IEnumerator Subscribe()
    {
        yield return new Engine.Routines.WaitUntil(static () => GameManager.instance);
        _subscribed = GameManager.instance;
        _subscribed!.BattleEnd += ResetBattle;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.BattleEnd -= ResetBattle;
        _subscribed = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Vector2 GetPos(Vector2 pos) => pos + new Vector2(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));

    public int GetLevel(CharacterType t) => SaveSerial.Instance!.GetCharacterLevel(t);

    public CustomizeCraracter? Spawn(CharacterType characterType, bool isEnymy, int level)
    {
        if (GameManager.instance is { isMul: true }) return SpawnOnline(characterType, isEnymy, level);
        var unit = Create(isEnymy, hero: false);
        if (unit is null) return null;
        unit.GameObject.SetActive(true);
        unit.SetCharacterType(characterType, level);
        (isEnymy ? enemies : characters).Add(unit);
        return unit;
    }

    public CustomizeCraracter? Spawn(HeroTypes characterType, int level, bool isEnymy)
    {
        if (GameManager.instance is { isMul: true }) return SpawnOnline(characterType, level, isEnymy);
        var unit = Create(isEnymy, hero: true);
        if (unit is null) return null;
        unit.GameObject.SetActive(true);
        unit.SetCharacterType(characterType, level);
        (isEnymy ? enemies : characters).Add(unit);
        HeroManager.Instance?.SetHero(characterType, unit);
        return unit;
    }

    /// <summary>Sets up a unit that arrived from the network on this peer.</summary>
    public void SpawnAdd(CharacterType characterType, bool isEnymy, int level, GameObject temp)
    {
        temp.SetActive(true);
        var unit = temp.GetComponent<CustomizeCraracter>()!;
        unit.SetCharacterType(characterType, level);
        (isEnymy ? enemies : characters).Add(unit);
        temp.GetComponent<SideMark>()?.Show(isEnymy == IsLocalEnemySide);
    }

    public void SpawnAdd(HeroTypes characterType, bool isEnymy, int level, GameObject temp)
    {
        temp.SetActive(true);
        var unit = temp.GetComponent<CustomizeCraracter>()!;
        unit.SetCharacterType(characterType, level);
        (isEnymy ? enemies : characters).Add(unit);
        TrackHero(characterType, isEnymy, unit);
        temp.GetComponent<SideMark>()?.Show(isEnymy == IsLocalEnemySide);
        // Each phone's hero manager keeps its own heroes: the opponent's of the same type are not ours.
        if (isEnymy == IsLocalEnemySide) HeroManager.Instance?.SetHero(characterType, unit);
    }

    private CustomizeCraracter? Create(bool isEnymy, bool hero)
    {
        var template = isEnymy ? enemy : Character;
        var point = isEnymy ? enemySpwnPoint : spwnPoint;
        if (template is null || point is null) return null;
        var lane = isEnymy ? CombatRules.NextLane(ref count2) : CombatRules.NextLane(ref count1);
        var pos = GetPos(point.Position) + new Vector2(0, CombatRules.LaneOffset(lane, isEnymy, hero));
        var go = Instantiate(template, pos);
        return go.GetComponent<CustomizeCraracter>();
    }

    public Health? GetNearestPlayer(bool isPlayer, Transform t)
    {
        var list = isPlayer ? enemies : characters;
        // Squared distances order the same way and save a root per pair; "<=" keeps ties to the later spawn.
        var best = float.MaxValue;
        CustomizeCraracter? found = null;
        var p = t.Position;
        for (var i = 0; i < list.Count; i++)
        {
            var u = list[i];
            var d = Vector2.DistanceSquared(u.Transform.Position, p);
            if (d <= best)
            {
                best = d;
                found = u;
            }
        }
        return found?.GetHealth();
    }

    public Vector2 GetPose(PlayerState state)
    {
        if (positions.TryGetValue(state, out var p)) return p;
        var origin = initPosition is not null ? initPosition.Position : Vector2.Zero;
        // The first point no living unit holds: counting the points handed out gave a newcomer
        // after a death the point of a unit still standing there, and the two were drawn as one.
        var n = 0;
        do p = CombatRules.FormationPoint(origin, space, n++);
        while (Held(p));
        positions[state] = p;
        return p;
    }

    private bool Held(Vector2 point)
    {
        foreach (var held in positions.Values)
            if (held == point) return true;
        return false;
    }

    public void RemovePosition(PlayerState state) => positions.Remove(state);

    public void PlayerDied(CustomizeCraracter ply)
    {
        playerdead++;
        characters.Remove(ply);
        var gm = GameManager.instance;
        // On the guest's screen the player side is the opponent's: each phone is paid for the other's losses.
        if (gm is { isMul: true } && !GameManager.IsOnlineHost) AddEnemyDiedReward();
        if (gm is { isInvade: true, isMul: false } && Colonies.InvadeManager.TroopCount == playerdead) gm.LoseBattle();
    }

    public void EnemyDied(CustomizeCraracter ply)
    {
        enemydead++;
        enemies.Remove(ply);
        var gm = GameManager.instance;
        if (gm is null || (!gm.isInvade && !(gm.isMul && !GameManager.IsOnlineHost))) AddEnemyDiedReward();
        if (gm is { isInvade: false, isMul: false } && EnemySpawn.Instance is { } wave && wave.numOfEnemys == enemydead) gm.WinBattle();
    }

    public void AddEnemyDiedReward()
    {
        var store = SaveSerial.Instance;
        if (store is null) return;
        var (coins, exp) = CombatRules.KillReward(store.GetWaveLevel(), store.GetSkillLevel(Skilltype.GoldPerKill), store.GetSkillLevel(Skilltype.ExPerKill));
        CoinManager.Instance?.AddCoin(coins);
        LevelManager.Instance?.AddExp(exp);
        s_killRewardPaid.Value?.Invoke(coins, exp);
    }

    private void ResetBattle(object? sender, bool won)
    {
        _liveHeroes.Clear();
        foreach (var u in enemies) Destroy(u.GameObject);
        foreach (var u in characters) Destroy(u.GameObject);
        enemies = [];
        characters = [];
        positions = [];
        count1 = count2 = enemydead = 0;
    }

    public Health? GetWall() => wall;

    public Health? GetOtherWall() => otherwall;
}
