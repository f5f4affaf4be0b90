using Wallwarden.Engine.Storage;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.State;

public sealed partial class SaveSerial
{
    /// <summary>
    /// Starts a cloud write (true) or read (false) of the saved game <see cref="filename"/>;
    /// does nothing unless cloud auto-save is on and the player is signed in.
    /// </summary>
    public void CloudOpenLoad(bool saving)
    {
        var services = GameServices.Current;
        if (!services.AutoSave || !services.IsSignedIn) return;
        isSaved = saving;
        // The cloud copy is exactly the text stored locally, so both decode alike.
        if (saving) services.CloudWrite(filename, Prefs.GetString(PrefsKey));
    }
}
