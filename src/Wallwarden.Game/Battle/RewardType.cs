namespace Wallwarden.Game.Battle;

/// <summary>The outside pages that pay a one-time reward for a visit.</summary>
public enum RewardType
{
    subcribe = 0,
    rate = 1,
}
