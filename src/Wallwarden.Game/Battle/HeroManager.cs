using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Puts every owned hero on the player's side of the field: spawned when the scene starts and
/// again at a battle start when it has fallen, refreshed in place when its level changes.
/// Heroes are bought once with gems.
/// </summary>
public sealed class HeroManager : Component
{
    public HeroData? WhiteGhost;
    public HeroData? BlueGhost;
    public HeroData? WhiteReaper;
    public HeroData? BlueReaper;

    private static readonly WorldLocal<HeroManager?> s_instance = new();

    public static HeroManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The living hero unit of each type.</summary>
    public readonly Dictionary<HeroTypes, CustomizeCraracter> herolist = [];

    private static readonly HeroTypes[] s_types = Enum.GetValues<HeroTypes>();

    private SaveSerial? _store;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override IEnumerator? Start() => Begin();

    private IEnumerator Begin()
    {
        if (!SaveSerial.Instance || !GameManager.instance)
            yield return new WaitUntil(static () => SaveSerial.Instance && GameManager.instance);
        _store = SaveSerial.Instance!;
        _store.ChangedHeroLevel += init;
        // The battle flow lives as long as this scene, so the battle-start subscription stays with it.
        GameManager.instance!.BattleStart += init;
        init();
    }

    protected override void OnDisable()
    {
        if (_store is not null) _store.ChangedHeroLevel -= init;
        _store = null;
    }

    /// <summary>Buys a hero not yet owned with gems; it then joins the field at level 1.</summary>
    public void Buy(HeroTypes type)
    {
        var store = SaveSerial.Instance!;
        if (store.GetHeroLevel(type) > 0) return;
        if (CoinManager.Instance is not { } wallet || !wallet.RemoveGemandSave(SaveSerial.GetHeroUnlockLevel(type))) return;
        store.AddHeroLevel(type);
        AudioManager.instance?.play("upgrade");
    }

    /// <summary>The body of a hero; a field left unset falls back to the registered body.</summary>
    public HeroData GetHeroData(HeroTypes types) => types switch
    {
        HeroTypes.BlueGhost => BlueGhost ??= HeroData.For(HeroTypes.BlueGhost),
        HeroTypes.WhiteReaper => WhiteReaper ??= HeroData.For(HeroTypes.WhiteReaper),
        HeroTypes.BlueReaper => BlueReaper ??= HeroData.For(HeroTypes.BlueReaper),
        _ => WhiteGhost ??= HeroData.For(HeroTypes.WhiteGhost),
    };

    /// <summary>Records the living unit of a hero; the registry calls it after each hero spawn.</summary>
    public void SetHero(HeroTypes type, CustomizeCraracter customizeCraracter) => herolist[type] = customizeCraracter;

    public void init(object? sender, EventArgs args) => init();

    /// <summary>Spawns each owned hero that is not on the field and refreshes those that are.</summary>
    public void init()
    {
        var store = SaveSerial.Instance;
        var spawn = SpawnManager.instance;
        if (store is null || spawn is null) return;
        foreach (var type in s_types)
        {
            var level = store.GetHeroLevel(type);
            if (level <= 0) continue;
            if (herolist.TryGetValue(type, out var unit) && unit && unit.GameObject)
            {
                unit.SetCharacterType(type, level);
                continue;
            }
            if (GameManager.instance is { isMul: true }) spawn.SpawnMul(type, level, false);
            else spawn.Spawn(type, level, false);
        }
    }

    /// <summary>The same as <see cref="init()"/>, for buttons and scene wiring.</summary>
    public void initA() => init();
}
