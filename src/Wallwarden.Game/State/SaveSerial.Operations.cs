using Wallwarden.Game.Platform;

namespace Wallwarden.Game.State;

// Every change of a value goes through here. Each operation loads the record first if needed,
// saves when its row of the store's rules says so, and raises its event after the save.
public sealed partial class SaveSerial
{
    public int GetWaveLevel() => Data().waveLevel;

    /// <summary>Next wave: saved, announced, then posted as the leaderboard score.</summary>
    public void AddWaveLevel()
    {
        Data().waveLevel++;
        SaveGame();
        Raise(ChangedWaveNumber);
        GameServices.Current.PostScore(Data().waveLevel);
    }

    public int GetWallLevel() => Data().wallLevel;

    public void AddWallLevel() => Bump(ref Data().wallLevel, ChangedWallLevel);

    public int GetArcherLevel() => Data().ArchersLevel;

    public void AddArcherLevel() => Bump(ref Data().ArchersLevel, ChangedArcherLevel);

    public int GetBankLevel() => Data().BankLevel;

    public void AddBankLevel() => Bump(ref Data().BankLevel, ChangedBankLevel);

    public int GetCharacterLevel(CharacterType type) => Data().characters[(int)type];

    public void AddCharacterLevel(CharacterType type) => Bump(ref Data().characters[(int)type], ChangedCharacterLevel);

    public int GetHeroLevel(HeroTypes type) => Data().heroes[(int)type];

    public void AddHeroLevel(HeroTypes type) => Bump(ref Data().heroes[(int)type], ChangedHeroLevel);

    public int GetSkillLevel(Skilltype type) => Data().skills[(int)type];

    public void AddSkillLevel(Skilltype type) => Bump(ref Data().skills[(int)type], ChangedSkillLevel);

    public int GetPointLevel(int i) => Data().points[i];

    public void AddPointLevel(int i) => Bump(ref Data().points[i], ChangedPointLevel);

    public int GetPointCount() => Data().points.Length;

    public int GetCoin() => Data().coin;

    /// <summary>Adds (or with a negative amount takes) coins, stopping at the largest amount rather than wrapping to a negative one. Not saved here: the wallet saves after it.</summary>
    public void AddCoin(int c)
    {
        Data().coin = Saturated(Data().coin, c);
        Raise(ChangedCoinGem);
    }

    public int GetGem() => Data().gem;

    /// <summary>Adds (or with a negative amount takes) gems, stopping at the largest amount. Not saved here: the wallet saves after it.</summary>
    public void AddGem(int c)
    {
        Data().gem = Saturated(Data().gem, c);
        Raise(ChangedCoinGem);
    }

    public int GetXp() => Data().Xp;

    public void AddXp(int c)
    {
        Data().Xp += c;
        SaveGame();
        Raise(ChangedData);
    }

    public int GetMaxTroop() => Data().maxTroop;

    /// <summary>The army limit grows in steps of five.</summary>
    public void AddMaxTroop()
    {
        Data().maxTroop += 5;
        SaveGame();
        Raise(ChangedData);
    }

    public int GetLevel() => Data().level;

    public void AddLevel()
    {
        Data().level++;
        SaveGame();
    }

    public float GetExp() => Data().Exp;

    /// <summary>Experience changes with every kill, so it waits for the next save.</summary>
    public void SetExp(float c) => Data().Exp = c;

    /// <summary>Kind 1 is the rate-the-game page; every other kind shares the second flag.</summary>
    public int GetRewardType(int type) => type == 1 ? Data().rewardType1 : Data().rewardType2;

    public void SetRewardType(int type, int c)
    {
        if (type == 1) Data().rewardType1 = c;
        else Data().rewardType2 = c;
        SaveGame();
    }

    public double GetLastTime() => Data().lastTime;

    public void SetLastTime(double value)
    {
        Data().lastTime = value;
        SaveGame();
    }

    public double GetAdLastTime() => Data().AdlastTime;

    public void SetAdLastTime(double value)
    {
        Data().AdlastTime = value;
        SaveGame();
    }

    public int GetAllowChallages() => Data().allowChallages;

    public void SetAllowChallenges(int c)
    {
        Data().allowChallages = c;
        SaveGame();
    }

    /// <summary>Every troop type is open from the start.</summary>
    public bool GetCharacterUnlock(CharacterType type) => true;

    private static int Saturated(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);

    private void Bump(ref int value, EventHandler? changed)
    {
        value++;
        SaveGame();
        Raise(changed);
    }
}
