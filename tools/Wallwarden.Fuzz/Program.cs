/*
 * Runs the save fuzzer in one of three modes chosen by the options. By default this process is a
 * parent that cuts the input range into slices, starts itself again with --worker for each and
 * adds up the figures. A worker runs its slice and prints the figures as JSON on its last output
 * line, which Slice reads back. With --explain it only prints inputs. The exit code is 0 for a
 * clean run, 1 for findings or a failed worker and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wallwarden.Fuzz;

// Usage: dotnet run -c Release --project tools/Wallwarden.Fuzz -- [--inputs N] [--seed S] [--first I] [--workers W] [--dir DIR] [--explain]
var inputs = 210_000;
var seed = 1;
var first = 0;
// Half the processors, but at least 1 and at most 8: a single core gives 0, raised to 1.
var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
string? dir = null;
var explain = false;
var worker = false;
for (var i = 0; i < args.Length; i++)
{
    // A missing value becomes empty text, which fails the guards below, so the option ends in the
    // default case.
    var value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        // NumberStyles.None refuses signs and spaces, so "-5" is rejected. The extra i++ skips the
        // value just used.
        case "--inputs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0: inputs = n; i++; break;
        case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s): seed = s; i++; break;
        case "--first" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f): first = f; i++; break;
        case "--workers" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0: workers = w; i++; break;
        case "--dir" when value.Length > 0: dir = value; i++; break;
        case "--explain": explain = true; break;
        case "--worker": worker = true; break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'. Options: --inputs N, --seed S, --first I (replay from input I), --workers W (processes, default {workers}), --dir DIR, --explain (print the inputs instead).");
            return 2;
    }
}

// A memory-backed folder keeps the many small fsync'd writes from dominating the run.
dir ??= Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), $"wallwarden-fuzz-{Environment.ProcessId}");
if (explain)
{
    // Prints at most 20 inputs, however many were asked for.
    for (var i = first; i < first + Math.Min(inputs, 20); i++) Explain.Input(new SaveFuzzer(dir, seed), i);
    Directory.Delete(dir, recursive: true);
    return 0;
}

if (worker)
{
    // One slice in this process; the figures go back to the parent as the last line.
    using var watchdog = new Watchdog(SaveFuzzer.HangLimit * 6);
    try
    {
        Console.WriteLine(JsonSerializer.Serialize(new SaveFuzzer(dir, seed) { Watchdog = watchdog }.Run(first, inputs)));
        return 0;
    }
    finally
    {
        // The worker's folder goes with everything in it, even when the run throws.
        Directory.Delete(dir, recursive: true);
    }
}

// The engine's state is one per process, so slices run side by side in worker processes.
Console.WriteLine($"Fuzzing the save load path: {inputs:N0} inputs from #{first}, seed {seed}, {workers} worker processes.");
var clock = Stopwatch.StartNew();
var slices = new List<Task<FuzzFigures?>>();
// Rounds up so that no input is left over: 10 inputs for 4 workers make slices of 3, 3, 3 and 1.
var per = (inputs + workers - 1) / workers;
for (var w = 0; w < workers; w++)
{
    var from = first + w * per;
    var count = Math.Min(per, first + inputs - from);
    // Rounding up can use up the inputs early: 5 inputs for 4 workers make 2, 2 and 1, and the
    // fourth count would be -1.
    if (count <= 0) break;
    slices.Add(Task.Run(() => Slice(from, count, $"{dir}-{from}")));
}
var figures = new FuzzFigures();
var failed = false;
foreach (var slice in slices)
{
    // Null means the worker gave no usable figures; the other slices are still awaited and added.
    if (await slice is { } f) figures.Add(f);
    else failed = true;
}
figures.Elapsed = clock.Elapsed;
Console.WriteLine(figures);
if (failed) Console.WriteLine("A worker process failed (a hang or a crash of the process itself): see its lines above.");
return figures.Clean && !failed ? 0 : 1;

async Task<FuzzFigures?> Slice(int from, int count, string folder)
{
    var self = Environment.ProcessPath!;
    // Only standard output is captured, so a worker's error output still goes straight to the
    // console.
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true };
    // Run by the dotnet host (dotnet run), the program is its first argument.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SaveFuzzer).Assembly.Location);
    foreach (var a in (string[])["--worker", "--first", $"{from}", "--inputs", $"{count}", "--seed", $"{seed}", "--dir", folder]) start.ArgumentList.Add(a);
    using var p = Process.Start(start)!;
    // Read to the end before waiting for the exit; a worker blocked on a full pipe would never
    // finish.
    var output = await p.StandardOutput.ReadToEndAsync();
    await p.WaitForExitAsync();
    var last = output.TrimEnd().Split('\n')[^1];
    if (p.ExitCode != 0 || !last.StartsWith('{'))
    {
        Console.WriteLine($"Worker for inputs #{from}-#{from + count - 1} exited with {p.ExitCode}: {output.Trim()}");
        return null;
    }
    return JsonSerializer.Deserialize<FuzzFigures>(last);
}
