using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The invading army: handed over from the map's army panel before the invasion scene loads
/// (hence static), counted down as the deploy buttons send it onto the field.
/// </summary>
public sealed class InvadeManager : Component
{
    /// <summary>Troops of each type not yet deployed.</summary>
    public static Dictionary<CharacterType, int> troopList = [];
    public static InvadeManager? Instance;
    public static int TroopCount;
    public Text? countTxt;
    public static int curTroopCount;
    public static int level;

    public static void SetTroop(Dictionary<CharacterType, int> t, int count, int l)
    {
        troopList = t;
        TroopCount = count;
        level = l;
        curTroopCount = 0;
    }

    public static int GetLevel() => level;

    protected override void Awake()
    {
        Instance = this;
        BackGroundChange.InvadeLevel = GetLevel;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        BackGroundChange.InvadeLevel = null;
    }

    protected override IEnumerator? Start()
    {
        UpdateGUI();
        return null;
    }

    public int GetTroopCount(CharacterType characterType) => troopList.TryGetValue(characterType, out var k) ? k : 0;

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
