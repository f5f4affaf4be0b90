/*
 * Scans the engine's source text to keep the network library behind its one backend folder: any
 * other file with a non-comment line that names the library beside "using" or "global::" fails the
 * test.
 */
namespace Wallwarden.Engine.Tests.Net;

public sealed class LiteNetLibBoundaryTests
{
    [Fact]
    public void Only_the_LiteNetLib_backend_calls_the_library()
    {
        // Climbs from the test binaries to the folder that holds the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wallwarden.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var engine = Path.Combine(dir.FullName, "src", "Wallwarden.Engine");
        // The closing separator keeps a sibling folder whose name merely starts the same from
        // being exempt.
        var backend = Path.Combine(engine, "Backends", "LiteNetLib") + Path.DirectorySeparatorChar;
        var offenders = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(backend, StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => File.ReadLines(f).Any(l => l.Contains("LiteNetLib", StringComparison.Ordinal) && !l.TrimStart().StartsWith("//", StringComparison.Ordinal)
                && (l.Contains("using", StringComparison.Ordinal) || l.Contains("global::", StringComparison.Ordinal))))
            .Select(f => Path.GetRelativePath(engine, f))
            .ToList();
        Assert.Empty(offenders);
        // Guards the scan itself: if the backend moved or changed its using line, an empty
        // offender list would prove nothing.
        Assert.Contains(Directory.EnumerateFiles(backend, "*.cs"), f => File.ReadAllText(f).Contains("using global::LiteNetLib;", StringComparison.Ordinal));
    }
}
