namespace Wallwarden.Game.Bank;

/// <summary>The bank's arithmetic, kept apart from its lifecycle so the cases can be checked alone.</summary>
public static class BankRules
{
    /// <summary>Steps of 0.1 s of real time between two income payments (one minute).</summary>
    public const int StepsPerPayment = 600;

    /// <summary>Ticks of 100 ns in a minute: the unit of world time and of the record's <c>lastTime</c>.</summary>
    public const double TicksPerMinute = 600_000_000.0;

    /// <summary>Income per minute from the summed colony mines and the level of the colony-gold skill.</summary>
    public static int CoinPerMin(int mines, int skillLevel)
    {
        var x = skillLevel * mines * 4 / 1000f + mines;
        return 2 * (int)x;
    }

    /// <summary>Coins the bank holds at most.</summary>
    public static int Capacity(int initMoney, float incMoney, int bankLevel) => 2 * (int)(incMoney * bankLevel + initMoney);

    /// <summary>What the closed time earned: whole minutes since the settle time, never negative, up to the capacity.</summary>
    public static int Earned(int coinPerMin, double nowMinutes, double lastTime, int capacity)
    {
        var elapsed = (long)(nowMinutes - lastTime);
        if (elapsed < 0) elapsed = 0;
        return (int)Math.Min((long)coinPerMin * elapsed, capacity);
    }

    /// <summary>The ad collect's amount: the bank plus a tenth, rounded down.</summary>
    public static int WithAdBonus(int bankMoney) => bankMoney + bankMoney / 10;

    /// <summary>Whole minutes until the bank is full, counting the minute it fills in; 0 without income.</summary>
    public static double MinutesToFull(int capacity, int bankMoney, int coinPerMin)
        => coinPerMin <= 0 ? 0 : (capacity - bankMoney) / coinPerMin + 1;
}
