using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wallwarden.Bench;

/// <summary>
/// The real executable in a window: time to the first presented frame and resident memory at
/// the home scene. Needs a display (run under xvfb-run); without one it reports nothing.
/// </summary>
public static partial class StartupBench
{
    public static IEnumerable<Result> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no DISPLAY, skipped (run under xvfb-run).");
            yield break;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "Wallwarden.dll");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"startup: {exe} not found; build the executable first.");
            yield break;
        }
        var firsts = new List<double>();
        var rss = new List<double>();
        var priv = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            var dir = Directory.CreateTempSubdirectory("ww-bench-");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--frames", "300", "--data-dir", dir.FullName, "--seed", "1" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var log = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var f = FirstFrame().Match(log);
            var r = Resident().Match(log);
            if (f.Success) firsts.Add(double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture));
            if (r.Success) rss.Add(double.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture));
            if (r.Success && r.Groups[2].Value != "-1") priv.Add(double.Parse(r.Groups[2].Value, CultureInfo.InvariantCulture));
            dir.Delete(recursive: true);
        }
        if (firsts.Count > 0) yield return new Result("window to first frame (median of 3)", Median(firsts), "ms", 1500);
        if (rss.Count > 0) yield return new Result("resident memory at the home scene", Median(rss), "MB", 150);
        // Under a virtual display the software GL maps a large compiler library; this part is the game's own.
        if (priv.Count > 0) yield return new Result("  of it private (not mapped libraries)", Median(priv), "MB", 150);
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    [GeneratedRegex(@"first frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"resident (\d+) MB \(private (-?\d+) MB\)")]
    private static partial Regex Resident();
}
