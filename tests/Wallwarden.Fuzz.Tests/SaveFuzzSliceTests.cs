/*
 * Runs a short, seeded stretch of the save fuzzer in a temporary folder and checks that an input
 * can be made again from its seed and number.
 */
namespace Wallwarden.Fuzz.Tests;

/// <summary>A bounded slice of the save fuzz run (the whole run is the fuzz command in the README).</summary>
public sealed class SaveFuzzSliceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Damaged_saves_of_every_kind_never_crash_hang_lose_the_store_or_load_silently_as_another_record()
    {
        var figures = new SaveFuzzer(_dir, seed: 1).Run(0, 100 * Enum.GetValues<FuzzKind>().Length);

        Assert.True(figures.Clean, figures.ToString());
        // The kinds must come round evenly, so that none is left out of the slice.
        Assert.All(Enum.GetValues<FuzzKind>(), k => Assert.Equal(100, figures.ByKind[k]));
    }

    [Fact]
    public void An_input_is_the_same_whenever_it_is_made()
    {
        var (kind, prefs, backup, original) = new SaveFuzzer(_dir, 5).Make(1234);
        var again = new SaveFuzzer(_dir, 5).Make(1234);

        Assert.Equal(kind, again.Kind);
        Assert.Equal(prefs, again.Prefs);
        Assert.Equal(backup, again.Backup);
        // The two flags must differ, which means `original` is null exactly when the kind is
        // `RandomXml`.
        Assert.NotEqual(original is null, kind != FuzzKind.RandomXml);
    }
}
