using Wallwarden.Game;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Bench;

/// <summary>
/// A real save: <c>SaveGame()</c> (encode and encrypt the record into the preferences) and the
/// preference store's write of its file, flushed to disk and swapped in, against a plain durable
/// write of the same bytes, timed in alternating batches.
/// </summary>
public static class SaveBench
{
    // A save must fit beside a frame's work without a hitch the player could see.
    private const double BudgetUs = 1000;

    public static IEnumerable<Result> Run()
    {
        var dir = Directory.CreateTempSubdirectory("ww-save-");
        try
        {
            double game, reference;
            int size;
            using (var host = new GameHost(new HostOptions { DataDir = dir.FullName, LogToFile = false, Seed = 5 }))
            {
                GameScenes.Install(host);
                host.Start(SceneIndex.Home);
                host.Steps(2);
                var data = SaveSerial.Instance!.GetSaveData();
                // A well-played record: levels everywhere and half the map conquered.
                for (var i = 0; i < data.points.Length; i += 2) data.points[i] = 1 + i % 7;
                for (var i = 0; i < data.characters.Length; i++) data.characters[i] = 20;
                data.coin = 123_456_789;
                var save = () =>
                {
                    SaveSerial.Instance!.SaveGame();
                    Prefs.Save();
                };
                var before = Prefs.Store.WriteCount;
                save();
                if (Prefs.Store.WriteCount != before + 1) throw new BenchFailed("SaveGame did not write the preferences file.");
                var bytes = File.ReadAllBytes(Path.Combine(dir.FullName, "prefs.json"));
                size = bytes.Length;
                var plainPath = Path.Combine(dir.FullName, "plain.json");
                var plain = () => PlainWrite(plainPath, bytes);
                Measure.WarmUp(() =>
                {
                    save();
                    plain();
                });
                (game, reference) = Measure.PairedMicrosecondsPerCall(save, plain);
            }
            yield return new Result($"SaveGame() to a flushed file ({size / 1024.0:0.0} kB)", game, "µs", "plain flushed write, same bytes", reference);
            yield return new Result("  the same against the budget", game, "µs", "budget", BudgetUs, AtMost: 1);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // What any durable save must do at least: write a temporary file, flush it to the disk, rename it over the old one.
    private static void PlainWrite(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
