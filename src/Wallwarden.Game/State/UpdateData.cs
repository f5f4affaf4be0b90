namespace Wallwarden.Game.State;

/// <summary>One row of the building-upgrade price table.</summary>
public sealed class UpdateData
{
    public readonly int init;
    public readonly int add;

    public UpdateData(int init, int add)
    {
        this.init = init;
        this.add = add;
    }
}
