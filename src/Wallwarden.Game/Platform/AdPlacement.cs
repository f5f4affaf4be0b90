namespace Wallwarden.Game.Platform;

/// <summary>The placement an ad was shown for and the reward it grants.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);
