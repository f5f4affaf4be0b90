namespace Wallwarden.Game.Bank;

/// <summary>What the wallet display reads off the bank: its income and its mining step.</summary>
public interface IBankReadout
{
    /// <summary>Coins the colonies pay per minute.</summary>
    int GetCoinPerMin();

    /// <summary>The mining step, 0 to 600.</summary>
    int i { get; }
}

/// <summary>The scene's bank, when it has one (the wallet reads it null-safely).</summary>
public static class BankReadout
{
    public static IBankReadout? Current { get; set; }
}
