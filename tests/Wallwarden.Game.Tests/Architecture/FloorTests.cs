using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using Wallwarden.Game.Scenes;

namespace Wallwarden.Game.Tests.Architecture;

/// <summary>
/// The game's folders stand on floors; a folder uses only the floors below it. Read from the
/// compiled types, so a constant or enum value used alone (inlined by the compiler) is not seen.
/// </summary>
public sealed class FloorTests
{
    private const string Root = "Wallwarden.Game";

    /// <summary>Lowest first; "" is the root folder (the build indices), "Shell.Audio" the audio under the shell, which the record's message plays through.</summary>
    private static readonly string[][] Floors =
    [
        ["", "Platform", "Art"],
        ["Shell.Audio"],
        ["State"],
        ["Battle"],
        ["Progression", "Bank", "Colonies", "Ads", "Online", "Social"],
        ["Shell"],
        ["Scenes"],
    ];

    /// <summary>Couplings across or up the floors that the game's written behaviour fixes (type to type, with the reason).</summary>
    private static readonly (string From, string To, string Why)[] Allowed =
    [
        ("Bank.BankGUI", "Ads.RewardedExample", "the bank panel's ad button asks for the Bank10 rewarded ad"),
        ("Bank.BankManager", "Colonies.ColonyManager", "the bank's income is the sum of the colonies' coins a minute"),
        ("Battle.GameManager", "Colonies.InvadeManager", "a won invasion conquers the colony the army was handed over for"),
        ("Battle.SpawnManager", "Colonies.InvadeManager", "an invasion is lost once as many troops died as the handed-over army held"),
        ("Battle.SpawnManager", "Progression.LevelManager", "a kill pays its experience into the player level"),
        ("Battle.GameManager", "Shell.LoadingScreen", "every scene change of a battle goes through the scene's loading overlay"),
        ("Battle.GameManager", "Shell.UIManager", "a won wave tells the end screen whether it was a tenth wave, which pays 10 gems"),
    ];

    private static readonly Lazy<Dependency[]> s_crossings = new(LoadCrossings);

    [Fact]
    public void Every_folder_uses_only_the_floors_below_it()
    {
        var wrong = s_crossings.Value
            .Where(d => !Below(d.ToFolder, d.FromFolder) && !IsAllowed(d))
            .Select(d => $"{d.From} -> {d.To}")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(wrong.Count == 0, "Uses of a floor not below:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Each_allowed_coupling_is_still_there()
    {
        var stale = Allowed.Where(a => !s_crossings.Value.Any(d => Matches(a, d) && !Below(d.ToFolder, d.FromFolder))).ToList();

        Assert.True(stale.Count == 0, "No longer needed, take out of the list:\n" + string.Join("\n", stale.Select(a => $"{a.From} -> {a.To}")));
    }

    [Fact]
    public void Every_folder_stands_on_a_floor()
    {
        var homeless = s_crossings.Value.SelectMany(d => new[] { d.FromFolder, d.ToFolder })
            .Where(f => FloorOf(f) < 0)
            .Distinct()
            .ToList();

        Assert.Empty(homeless);
        // The scan sees real uses: the home scene builder wires the battle's manager.
        Assert.Contains(s_crossings.Value, d => d.From == typeof(HomeScene).FullName && d.ToFolder == "Battle");
    }

    private sealed record Dependency(string From, string FromFolder, string To, string ToFolder);

    private static bool IsAllowed(Dependency d) => Allowed.Any(a => Matches(a, d));

    private static bool Matches((string From, string To, string Why) a, Dependency d) =>
        Outer(d.From) == Root + "." + a.From && Outer(d.To) == Root + "." + a.To;

    // Closures and routines are compiled into nested types; they count as their outer type.
    private static string Outer(string fullName) => fullName.Split('+')[0];

    private static bool Below(string to, string from) => FloorOf(to) < FloorOf(from);

    private static int FloorOf(string folder) => Array.FindIndex(Floors, f => f.Contains(folder));

    private static string FolderOf(string ns)
    {
        if (ns == Root) return "";
        var rest = ns[(Root.Length + 1)..];
        if (rest == "Shell.Audio" || rest.StartsWith("Shell.Audio.", StringComparison.Ordinal)) return "Shell.Audio";
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static bool Ours(string ns) => ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal);

    private static Dependency[] LoadCrossings()
    {
        var architecture = new ArchLoader().LoadAssemblies(typeof(HomeScene).Assembly).Build();
        var list = new List<Dependency>();
        foreach (var type in architecture.Types)
        {
            var ns = type.Namespace?.FullName ?? "";
            if (!Ours(ns)) continue;
            var from = FolderOf(ns);
            foreach (var dep in type.Dependencies)
            {
                var tns = dep.Target.Namespace?.FullName ?? "";
                if (!Ours(tns)) continue;
                var to = FolderOf(tns);
                if (to != from) list.Add(new Dependency(type.FullName, from, dep.Target.FullName, to));
            }
        }
        return [.. list];
    }
}
