using Wallwarden.Game.Platform;

namespace Wallwarden.Game.State;

/// <summary>
/// The player's saved record. Fields are written to the save in declaration order, so the
/// order below is part of the save format. A new record holds the first-start values.
/// </summary>
public sealed class SaveData : IXmlRecord<SaveData>
{
    public const int CharacterCount = 5;
    public const int PointCount = 200;
    public const int HeroCount = 4;
    public const int SkillCount = 7;
    public const int LastPlayerCount = 5;

    public int waveLevel = 1;
    public int wallLevel = 1;
    public int ArchersLevel = 1;
    public int BankLevel = 1;
    public int coin = 455;
    public int gem = 10;
    public int Xp = 1;
    public float Exp;
    public int level = 1;
    public int maxTroop = 5;
    public int[] characters = [1, 1, 1, 1, 1];
    public int[] points = new int[PointCount];
    public int[] heroes = new int[HeroCount];
    public int[] skills = new int[SkillCount];
    public double lastTime;
    public double AdlastTime;
    public int rewardType1;
    public int rewardType2;
    public string?[]? lastPlayersIds = new string?[LastPlayerCount];
    public int allowChallages = 1;

    public SaveData()
    {
        // Both times start at the same "now": the bank and the ads count from the first start.
        var now = Clock.Current.NowMinutes;
        lastTime = now;
        AdlastTime = now;
    }

    public string ToXml() => SaveDataXml.Write(this);

    public static SaveData FromXml(string xml) => SaveDataXml.Read(xml);
}
