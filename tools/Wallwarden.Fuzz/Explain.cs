using Wallwarden.Game.State;

namespace Wallwarden.Fuzz;

/// <summary>Prints what input <c>i</c> is and the XML its save text decrypts to (for a finding being looked into).</summary>
internal static class Explain
{
    public static void Input(SaveFuzzer fuzzer, int i)
    {
        var (kind, prefs, backup, _) = fuzzer.Make(i);
        Console.WriteLine($"#{i}: {kind}, backup {(backup is null ? "none" : "present")}");
        if (prefs is null) return;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(prefs);
            var text = doc.RootElement.GetProperty(SaveSerial.PrefsKey).GetString()!;
            Console.WriteLine(Helper.DecryptString(Helper.key, text));
        }
        catch (Exception e)
        {
            Console.WriteLine($"(the save text does not decrypt: {e.Message})");
        }
    }
}
