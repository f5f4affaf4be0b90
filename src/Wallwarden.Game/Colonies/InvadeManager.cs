using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The invading army: handed over from the map's army panel before the invasion scene loads
/// (hence kept by the world, not the scene), counted down as the deploy buttons send it onto the field.
/// </summary>
public sealed class InvadeManager : Component
{
    private static readonly WorldLocal<Dictionary<CharacterType, int>> s_troopList = new(static () => []);
    private static readonly WorldLocal<int> s_troopCount = new();
    private static readonly WorldLocal<int> s_curTroopCount = new();
    private static readonly WorldLocal<int> s_level = new();

    /// <summary>Troops of each type not yet deployed: the very map the army panel built.</summary>
    public static Dictionary<CharacterType, int> troopList { get => s_troopList.Value; private set => s_troopList.Value = value; }
    private static readonly WorldLocal<InvadeManager?> s_instance = new();

    public static InvadeManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }
    public static int TroopCount { get => s_troopCount.Value; private set => s_troopCount.Value = value; }
    public Text? countTxt;
    public static int curTroopCount { get => s_curTroopCount.Value; private set => s_curTroopCount.Value = value; }
    public static int level { get => s_level.Value; private set => s_level.Value = value; }

    /// <summary>Hands over the army and the colony it marches on; nothing is deployed yet.</summary>
    public static void SetTroop(Dictionary<CharacterType, int> t, int count, int l)
    {
        troopList = t;
        TroopCount = count;
        level = l;
        curTroopCount = 0;
    }

    public static int GetLevel() => level;

    /// <summary>Troops still waiting to be deployed, all types together.</summary>
    public static int TroopsLeft()
    {
        var n = 0;
        foreach (var k in troopList.Values) n += Math.Max(0, k);
        return n;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override IEnumerator? Start()
    {
        UpdateGUI();
        return null;
    }

    public int GetTroopCount(CharacterType characterType) => troopList.TryGetValue(characterType, out var k) ? k : 0;

    /// <summary>Five troops of the type have gone onto the field.</summary>
    public void RemoveTroop(CharacterType characterType)
    {
        if (!troopList.TryGetValue(characterType, out var k) || k <= 0) return;
        troopList[characterType] = k - ArmyRules.Group;
        curTroopCount += ArmyRules.Group;
        UpdateGUI();
    }

    public int GetAllTroopCount() => TroopCount;

    public void UpdateGUI()
    {
        if (countTxt is not null) countTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", curTroopCount, TroopCount);
    }
}
