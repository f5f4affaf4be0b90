using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The army panel of the map: troops are chosen in fives per type up to the army size, priced
/// for the colony it is meant for, paid on invade and handed to the invasion battle.
/// </summary>
public sealed class TroopManager : Component
{
    public int currentTroop;
    public Dictionary<CharacterType, int> troopList = [];
    public Dictionary<CharacterType, TroopCard> troopCardList = [];
    public int maxTroop;
    public int cost;
    public TroopCard? troopCard;
    public Text? costTxt;
    public Text? countTxt;
    private static readonly WorldLocal<TroopManager?> s_instance = new();

    public static TroopManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }
    public int level = 1;
    public GameObject? panel;

    /// <summary>The panel's title, naming the colony the army is meant for.</summary>
    public Text? colonyTxt;

    private bool _invading;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override IEnumerator? Start() => Deferred();

    private IEnumerator Deferred()
    {
        if (!SaveSerial.Instance) yield return new WaitUntil(static () => SaveSerial.Instance);
        init();
    }

    public void init()
    {
        troopList = [];
        currentTroop = 0;
        maxTroop = ArmyRules.MaxTroop(SaveSerial.Instance!.GetMaxTroop());
        foreach (var t in Enum.GetValues<CharacterType>())
            if (troopCardList.TryGetValue(t, out var card) && card) Destroy(card.GameObject);
        troopCardList = [];
        cost = 0;
        ShowTexts();
    }

    /// <summary>Opens the panel for colony <paramref name="l"/>; the army chosen so far stays, only its price follows the colony.</summary>
    public void ActivePanel(int l)
    {
        level = l;
        // An open panel holds the map still under it.
        if (panel is not null) CameraMovement.EnableDisableMove(panel, true);
        if (colonyTxt is not null) colonyTxt.Value = string.Format(CultureInfo.InvariantCulture, "INVADE COLONY {0}", l);
        SetCost();
    }

    /// <summary>The panel's close control: the army stays chosen and the map pans again.</summary>
    public void ClosePanel()
    {
        if (panel is not null) CameraMovement.EnableDisableMove(panel, false);
    }

    public int GetCharacterCost(CharacterType characterType)
        => ArmyRules.TroopPrice(level, SaveSerial.Instance!.GetCharacterLevel(characterType));

    public void SetCost()
    {
        cost = 0;
        foreach (var t in Enum.GetValues<CharacterType>())
        {
            var c = GetCharacterCost(t);
            if (troopList.TryGetValue(t, out var k)) cost += c * k;
            if (troopCardList.TryGetValue(t, out var card)) card.Change(k, c);
        }
        ShowTexts();
    }

    public void AddTroop(CharacterType characterType, Sprite? sprite)
    {
        if (currentTroop >= maxTroop) return;
        currentTroop += ArmyRules.Group;
        var c = GetCharacterCost(characterType);
        if (troopList.TryGetValue(characterType, out var k))
        {
            if (troopCardList.TryGetValue(characterType, out var card)) card.Change(k + ArmyRules.Group, c);
            troopList[characterType] = k + ArmyRules.Group;
        }
        else
        {
            if (troopCard is not null) troopCardList[characterType] = troopCard.Instatiate(characterType, sprite, c);
            troopList[characterType] = ArmyRules.Group;
        }
        cost += ArmyRules.Group * c;
        ShowTexts();
    }

    public void RemoveTroop(CharacterType characterType)
    {
        if (currentTroop <= 0) return;
        var c = GetCharacterCost(characterType);
        if (!troopList.TryGetValue(characterType, out var k) || k <= 0) return;
        currentTroop -= ArmyRules.Group;
        if (troopCardList.TryGetValue(characterType, out var card)) card.Change(k - ArmyRules.Group, c);
        troopList[characterType] = k - ArmyRules.Group;
        cost -= ArmyRules.Group * c;
        ShowTexts();
    }

    /// <summary>Pays for the army and sends it to the invasion; too few coins bring the wallet's message and nothing else.</summary>
    public void Invade()
    {
        // The army marches once: a second tap while the invasion loads must not pay again.
        if (_invading) return;
        if (currentTroop <= 0)
        {
            // An empty army goes nowhere, and the player hears why.
            Toast.Instance?.Show("ADD TROOPS TO YOUR ARMY FIRST", Art.Palette.Coral);
            return;
        }
        if (CoinManager.Instance is not { } wallet || !wallet.RemoveCoinandSave(cost)) return;
        _invading = true;
        InvadeManager.SetTroop(troopList, currentTroop, level);
        GameManager.Load(SceneIndex.Invasion);
    }

    private void ShowTexts()
    {
        if (costTxt is not null) costTxt.Value = cost.ToString(CultureInfo.InvariantCulture);
        if (countTxt is not null) countTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentTroop, maxTroop);
    }
}
