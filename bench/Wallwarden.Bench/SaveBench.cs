using System.Diagnostics;
using Wallwarden.Game.State;

namespace Wallwarden.Bench;

/// <summary>The save round trip: encode a record to its stored text and decode it back.</summary>
public static class SaveBench
{
    public static IEnumerable<Result> Run()
    {
        var record = new SaveData();
        for (var i = 0; i < 200; i += 3) record.points[i] = i % 7;
        for (var i = 0; i < 500; i++) Helper.Deserialize<SaveData>(Helper.Serialize(record));
        var samples = new double[21];
        for (var s = 0; s < samples.Length; s++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < 200; i++) Helper.Deserialize<SaveData>(Helper.Serialize(record));
            sw.Stop();
            samples[s] = sw.Elapsed.TotalMicroseconds / 200;
        }
        Array.Sort(samples);
        yield return new Result("save round trip (encode + decode), warm", samples[samples.Length / 2], "µs", 1000);
    }
}
