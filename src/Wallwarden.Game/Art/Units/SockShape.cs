namespace Wallwarden.Game.Art.Units;

public enum SockShape
{
    /// <summary>Bare shins.</summary>
    None,
    Socks,
    /// <summary>Cloth wraps crossed over the shin.</summary>
    Wraps,
}
