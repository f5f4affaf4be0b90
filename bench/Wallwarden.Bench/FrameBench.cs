using System.Diagnostics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;

namespace Wallwarden.Bench;

/// <summary>Engine cost of one fixed frame with 1,000 objects, each with one updating component, cold and steady.</summary>
public static class FrameBench
{
    // A hundredth of a 60 Hz frame: what the engine may spend on a thousand idle objects.
    private const double BudgetUs = 167;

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
        host.RegisterScene(0, "bench", () =>
        {
            for (var i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        });
        host.Start(0);
        var t0 = Stopwatch.GetTimestamp();
        host.Steps(600);
        var cold = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 600;
        Measure.WarmUp(() => host.Steps(100));
        var steady = Measure.MicrosecondsPerCall(host.Step);
        yield return new Result("1,000 updating objects per frame, steady", steady, "µs", "budget (1 % of a frame)", BudgetUs, AtMost: 1);
        yield return new Result("  the first 600 frames, cold", cold, "µs", "budget (1 % of a frame)", BudgetUs);
    }
}
