namespace Wallwarden.Game.Art.Units;

public enum ShoeShape
{
    Shoes,
    Boots,
    /// <summary>Armoured boots with a raised cuff.</summary>
    Sabatons,
}
