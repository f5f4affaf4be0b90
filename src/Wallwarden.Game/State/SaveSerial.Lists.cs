namespace Wallwarden.Game.State;

public sealed partial class SaveSerial
{
    /// <summary>Ids of the latest online opponents, newest first; empty slots are null.</summary>
    public string?[] GetLastPlayers()
    {
        var d = Data();
        // An older or hand-made record may lack the list; a list without room is repaired the same way.
        if (d.lastPlayersIds is null or { Length: 0 }) d.lastPlayersIds = new string?[SaveData.LastPlayerCount];
        return d.lastPlayersIds;
    }

    /// <summary>
    /// Puts an opponent's id first in the list, dropping the oldest; an id already listed, or
    /// no id at all, changes nothing. Written by the next save, not here.
    /// </summary>
    public void SetLastPlayer(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var slots = GetLastPlayers();
        foreach (var slot in slots)
        {
            if (string.IsNullOrEmpty(slot)) break;
            if (string.Equals(slot, id, StringComparison.Ordinal)) return;
        }
        for (var i = slots.Length - 1; i > 0; i--) slots[i] = slots[i - 1];
        slots[0] = id;
    }
}
