namespace Wallwarden.Game.State;

/// <summary>What the wallet shows of the bank: its coins a minute and the minute bar. The bank sets itself as <see cref="CoinManager.Bank"/>.</summary>
public interface IBankReadout
{
    int GetCoinPerMin();

    /// <summary>The mining step, 0 to 600.</summary>
    int i { get; }
}
