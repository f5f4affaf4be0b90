namespace Wallwarden.Game.Bank;

/// <summary>The world-time reply as read; only <see cref="datetime"/> is used.</summary>
public sealed class TimeData
{
    public string? datetime { get; set; }

    public int week_number { get; set; }
}
