namespace Wallwarden.Game.Ads;

/// <summary>What a watched bank ad asks of the bank panel.</summary>
public interface IBankAdReward
{
    /// <summary>Collects the bank with its ad bonus and closes the panel.</summary>
    void AdCollect();
}
