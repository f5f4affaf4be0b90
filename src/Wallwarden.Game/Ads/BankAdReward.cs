namespace Wallwarden.Game.Ads;

/// <summary>The scene's bank panel, when it has one; it registers itself here while it lives.</summary>
public static class BankAdReward
{
    public static IBankAdReward? Current { get; set; }
}
