using System.Diagnostics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;

namespace Wallwarden.Bench;

/// <summary>Engine cost of one fixed frame with 1,000 objects, each with one updating component.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Engine.Timing.Time.DeltaTime;
            Transform.LocalRotation = _angle;
        }
    }

    public static IEnumerable<Result> Run()
    {
        using var host = new GameHost(new HostOptions { LogToFile = false });
        Engine.Diagnostics.Log.ToConsole = false;
        host.RegisterScene(0, "bench", () =>
        {
            for (var i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        });
        host.Start(0);
        host.Steps(600);
        var us = Measure(host, 3000);
        Engine.Diagnostics.Log.ToConsole = true;
        yield return new Result("1,000 updating objects, per frame", us, "µs", 167);
    }

    /// <summary>Median of 15 batches, in microseconds per step.</summary>
    internal static double Measure(GameHost host, int framesPerBatch)
    {
        var samples = new double[15];
        for (var s = 0; s < samples.Length; s++)
        {
            var sw = Stopwatch.StartNew();
            host.Steps(framesPerBatch / samples.Length);
            sw.Stop();
            samples[s] = sw.Elapsed.TotalMicroseconds / (framesPerBatch / samples.Length);
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }
}
