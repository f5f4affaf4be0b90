using Wallwarden.Game.Battle;
using System.Security.Cryptography;
using System.Text.Json;
using Wallwarden.Game.Art;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Work started on worker threads before the first scene is built, while the window opens: the
/// first screen's art and sounds, the sheets the menus cut portraits from, and the system
/// libraries its first moments load (the save's cipher, the XML reader, the preferences' and the
/// reminders' JSON serializers), so none of it holds up the first frame.
/// </summary>
public static class StartupWork
{
    private static int s_begun;

    /// <summary>Starts the work once a process; later calls do nothing.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref s_begun, 1) == 1) return;
        // Even handing the work out takes the main thread a while (the looks' tables, the clips): a worker does that too.
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                StartupArt.Begin();
                Portraits.Prepare();
                WarmLibraries();
            }
            catch (Exception e)
            {
                // Only a head start failed: everything here is made again, on demand, where it is used.
                Engine.Diagnostics.Log.Warn($"Start-up work on a worker failed: {e.Message}");
            }
        }, (object?)null, preferLocal: false);
    }

    // Only loads and runs library code once, on throwaway data: nothing of the game is touched.
    private static void WarmLibraries()
    {
        using (var aes = Aes.Create())
        {
            aes.Key = new byte[32];
            var sealedBytes = aes.EncryptCbc(new byte[48], new byte[16], PaddingMode.PKCS7);
            _ = aes.DecryptCbc(sealedBytes, new byte[16], PaddingMode.PKCS7);
        }
        using (var reader = System.Xml.XmlReader.Create(new StringReader("<SaveData><coin>1</coin></SaveData>")))
            while (reader.Read()) _ = reader.Value;
        // The preference store turns values into JSON through the serializer, whose first use builds its metadata.
        _ = JsonSerializer.SerializeToElement("");
        _ = JsonSerializer.SerializeToElement(0);
        _ = JsonSerializer.SerializeToElement(0f);
        StoredNotifications.Warm();
    }
}
