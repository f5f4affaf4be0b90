/*
 * Checks the text form of a save record in both directions: the exact characters ToXml writes, and
 * what reading accepts, fills with defaults or refuses. A new record takes its two time fields
 * from Clock.Current, so the constructor puts a fixed clock there and Dispose restores the earlier
 * one. xUnit builds one instance per test case, so that swap surrounds each case. Most tests go
 * through SaveData.FromXml; one calls SaveDataXml.Read directly to get the list of absent
 * elements.
 */
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

public sealed class SaveDataXmlTests : IDisposable
{
    /// <summary>
    /// The xsi prefix declared here is the one the null entries of lastPlayersIds use. Line ends
    /// are a bare \n, and the comparison is exact, so a platform line break would fail it.
    /// </summary>
    private const string Head = "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<SaveData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n";

    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the clock from before
    /// the swap.
    /// </summary>
    private readonly IClock _previousClock = Clock.Current;

    public SaveDataXmlTests() => Clock.Current = new FixedClock(StoreHost.Now, StoreHost.UtcNow);

    public void Dispose() => Clock.Current = _previousClock;

    /// <summary>
    /// Ends each line with \n, the last one too, so the pieces can be joined without separators.
    /// </summary>
    private static string Lines(params string[] lines) => string.Join("", lines.Select(static l => l + "\n"));

    private static string Repeat(string line, int times) => string.Concat(Enumerable.Repeat(line + "\n", times));

    [Fact]
    public void A_new_record_is_written_as_this_exact_text()
    {
        // Order, spelling and indentation are all part of the format. The closing tag is added
        // bare because the text ends without a line break, and null player ids are written as nil
        // elements instead of being left out.
        var expected = Head
            + Lines(
                "  <waveLevel>1</waveLevel>",
                "  <wallLevel>1</wallLevel>",
                "  <ArchersLevel>1</ArchersLevel>",
                "  <BankLevel>1</BankLevel>",
                "  <coin>455</coin>",
                "  <gem>10</gem>",
                "  <Xp>1</Xp>",
                "  <Exp>0</Exp>",
                "  <level>1</level>",
                "  <maxTroop>5</maxTroop>",
                "  <characters>")
            + Repeat("    <int>1</int>", 5)
            + Lines("  </characters>", "  <points>")
            + Repeat("    <int>0</int>", 200)
            + Lines("  </points>", "  <heroes>")
            + Repeat("    <int>0</int>", 4)
            + Lines("  </heroes>", "  <skills>")
            + Repeat("    <int>0</int>", 7)
            + Lines(
                "  </skills>",
                "  <lastTime>1063987654.25</lastTime>",
                "  <AdlastTime>1063987654.25</AdlastTime>",
                "  <rewardType1>0</rewardType1>",
                "  <rewardType2>0</rewardType2>",
                "  <lastPlayersIds>")
            + Repeat("    <string xsi:nil=\"true\" />", 5)
            + Lines("  </lastPlayersIds>", "  <allowChallages>1</allowChallages>")
            + "</SaveData>";

        Assert.Equal(expected, new SaveData().ToXml());
    }

    /// <summary>
    /// The rows sit on both sides of the switch to exponent form: 1e16 is still written out in
    /// digits, while 1.2345678901234568e17 and 1e-5 are not. Infinities use the XML Schema spelling
    /// INF.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e16, "10000000000000000")]
    [InlineData(1.2345678901234568e17, "1.2345678901234568E+17")]
    [InlineData(1e-5, "1E-05")]
    [InlineData(double.PositiveInfinity, "INF")]
    [InlineData(double.NegativeInfinity, "-INF")]
    [InlineData(double.NaN, "NaN")]
    public void Times_are_written_as_the_shortest_text_that_reads_back(double value, string text)
    {
        var record = new SaveData { lastTime = value };

        var xml = record.ToXml();

        Assert.Contains($"\n  <lastTime>{text}</lastTime>\n", xml);
        // The NaN row can pass because Assert.Equal compares with Equals, under which NaN equals
        // NaN; the == operator would say otherwise.
        Assert.Equal(value, SaveData.FromXml(xml).lastTime);
    }

    /// <summary>
    /// Widened to double, 0.1f would print as 0.10000000149011612, so the first row shows that the
    /// value is formatted as a float.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(16777216f, "16777216")]
    [InlineData(1e10f, "1E+10")]
    [InlineData(float.NegativeInfinity, "-INF")]
    public void Experience_is_written_with_float_precision(float value, string text)
    {
        var xml = new SaveData { Exp = value }.ToXml();

        Assert.Contains($"\n  <Exp>{text}</Exp>\n", xml);
        Assert.Equal(value, SaveData.FromXml(xml).Exp);
    }

    [Fact]
    public void Reading_takes_elements_in_any_order_ignores_strangers_and_keeps_defaults_for_the_rest()
    {
        // The heroes element mixes in an attribute, a foreign element and a comment. Just its four
        // int children count, which is the length the table needs.
        var xml = """
            <SaveData xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance">
              <coin>-7</coin>
              <unknown><int>9</int></unknown>
              <heroes extra="1"><int>3</int><bogus>8</bogus><int>4</int><int>5</int><!-- note --><int>6</int></heroes>
              <waveLevel>12</waveLevel>
              <lastPlayersIds><string>p&amp;1</string><string xsi:nil="true"/><string /></lastPlayersIds>
              <lastTime>INF</lastTime>
            </SaveData>
            """;

        var d = SaveData.FromXml(xml);

        Assert.Equal((12, -7, 1, 10), (d.waveLevel, d.coin, d.wallLevel, d.gem));
        Assert.Equal([3, 4, 5, 6], d.heroes);
        // A nil element reads as null but an empty one as an empty string. The list keeps its
        // three entries and is not padded to five.
        Assert.Equal(new string?[] { "p&1", null, "" }, d.lastPlayersIds);
        Assert.Equal(double.PositiveInfinity, d.lastTime);
        // An absent time takes the clock's current value, not zero.
        Assert.Equal(StoreHost.Now, d.AdlastTime);
        Assert.Equal(1, d.allowChallages);
        Assert.Equal([1, 1, 1, 1, 1], d.characters);
        Assert.Equal(new int[200], d.points);
    }

    private static string Ints(int n) => string.Concat(Enumerable.Repeat("<int>1</int>", n));

    /// <summary>
    /// An empty skills element is refused for holding 0 entries, while a missing one would get
    /// defaults. The row with the stray q has 1 + 1 + 2 = 4 ints, the right number for heroes, so
    /// nothing but the text can cause its refusal.
    /// </summary>
    public static TheoryData<string, string> Misfits => new()
    {
        // An int array must have the table's length: the game indexes it by type or colony.
        { $"<SaveData><characters>{Ints(4)}</characters></SaveData>", "'characters' holds 4 entries, not 5" },
        { $"<SaveData><points>{Ints(199)}</points></SaveData>", "'points' holds 199 entries, not 200" },
        { $"<SaveData><heroes>{Ints(5)}</heroes></SaveData>", "'heroes' holds 5 entries, not 4" },
        { "<SaveData><skills /></SaveData>", "'skills' holds 0 entries, not 7" },
        // What a garbled block between elements leaves: text where only elements may stand, or a field twice.
        { "<SaveData><coin>5</coin>x7#<gem>1</gem></SaveData>", "Text between elements ('x7#')" },
        { $"<SaveData><heroes><int>1</int>q<int>1</int>{Ints(2)}</heroes></SaveData>", "Text between elements ('q')" },
        { "<SaveData><![CDATA[junk]]><coin>5</coin></SaveData>", "Text between elements ('junk')" },
        { "<SaveData><coin>5</coin><coin>9000</coin></SaveData>", "'coin' appears twice" },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_record_that_does_not_fit_the_tables_or_carries_stray_text_is_refused(string xml, string why)
    {
        var e = Assert.Throws<System.Xml.XmlException>(() => SaveData.FromXml(xml));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Whitespace_comments_and_strangers_between_elements_are_still_fine_and_missing_elements_are_named()
    {
        var missing = new List<string>();
        var d = SaveDataXml.Read("<SaveData>\n  <!-- x -->\n  <coin>5</coin>\n  <other>text</other>\n  <gem>2</gem>\n</SaveData>", missing);

        Assert.Equal((5, 2), (d.coin, d.gem));
        // Except keeps the order of Fields, so the absent names must be reported in that order
        // too.
        Assert.Equal(SaveDataXml.Fields.Except(["coin", "gem"]), missing);
    }

    [Fact]
    public void A_record_without_a_last_players_list_reads_five_empty_slots()
    {
        var d = SaveData.FromXml("<SaveData><waveLevel>3</waveLevel></SaveData>");

        // Five empty slots are the default for an absent list; a list that is present keeps its
        // own length.
        Assert.Equal(new string?[5], d.lastPlayersIds);
    }

    [Fact]
    public void Ids_with_markup_and_line_breaks_survive_the_text()
    {
        // Each entry is hard for XML: a parser turns a raw \r\n into \n, U+0001 is not allowed in
        // XML 1.0, and a lone space can be dropped as formatting. The unpaired surrogate has no
        // valid encoding and comes back as U+FFFD.
        var record = new SaveData { lastPlayersIds = ["<a&b>", "x\r\ny\tz", null, "\u0001", "\uD800", " "] };

        var back = SaveData.FromXml(record.ToXml());

        Assert.Equal(new string?[] { "<a&b>", "x\r\ny\tz", null, "\u0001", "\uFFFD", " " }, back.lastPlayersIds);
    }
}
