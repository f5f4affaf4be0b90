/*
 * Writes XML text that resembles a save record, to try the loader on input that bit flips would
 * hardly produce. Document adds the optional prologue, the root and trailing text, and fills the
 * body either with Plausible, which follows the record's shape, or with Wild, which nests elements
 * at random. The choices all come from the Random passed in, so the same seed gives the same text.
 * Adding, removing or reordering a draw changes what follows it, and with it which document an
 * input number stands for.
 */
using System.Globalization;
using System.Text;
using Wallwarden.Game.State;

namespace Wallwarden.Fuzz;

/// <summary>
/// Random documents built from the record's own element names: plausible records with odd
/// values, and wilder ones (nesting, text between elements, repeats, wrong counts, a DTD).
/// </summary>
internal static class RandomXml
{
    private static readonly string[] s_names = [.. SaveDataXml.Fields, "int", "string", "SaveData", "other"];

    /// <summary>
    /// Array fields whose children are ints; lastPlayersIds holds strings and is left out.
    /// </summary>
    private static readonly string[] s_arrays = ["characters", "points", "heroes", "skills"];

    /// <summary>
    /// Appended without escaping, so the entity and CDATA entries act as markup. The integers
    /// include both 32-bit limits and 2147483648, one past the upper one.
    /// </summary>
    private static readonly string[] s_values =
    [
        "0", "1", "-1", "7", "455", "2147483647", "-2147483648", "2147483648", "99999999999999", "NaN", "INF", "-INF",
        "1E+300", "-1E+300", "4.9E-324", "0.5", "", " ", "abc", "1,5", "0x10", "+3", " 12 ", "\u00e9", "&amp;", "&#x1;", "<![CDATA[3]]>",
    ];

    public static string Document(Random rng)
    {
        var b = new StringBuilder(4096);
        if (rng.Next(4) > 0) b.Append("<?xml version=\"1.0\" encoding=\"utf-16\"?>\n");
        // One document in 20 declares the entity "big". Wild may write "&big;" in others too,
        // where it is undefined.
        if (rng.Next(20) == 0) b.Append("<!DOCTYPE SaveData [<!ENTITY big \"xxxxxxxxxx\">]>\n");
        var root = rng.Next(12) == 0 ? Pick(rng, s_names) : "SaveData";
        b.Append('<').Append(root).Append(" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">\n");
        if (rng.Next(2) == 0) Plausible(b, rng);
        else Wild(b, rng, depth: 0);
        b.Append("</").Append(root).Append('>');
        // Apart from the line break, each of these after the root makes the document ill-formed.
        if (rng.Next(15) == 0) b.Append(Pick(rng, ["junk", "<x/>", "\n", "<SaveData/>"]));
        return b.ToString();
    }

    // Every field or most of them, in order or not, each with a value of the right shape or close to it.
    private static void Plausible(StringBuilder b, Random rng)
    {
        // Keeps each field with a chance of 9 in 10. ToList settles the draws once; a lazy query
        // would draw again at each enumeration.
        var fields = SaveDataXml.Fields.Where(_ => rng.Next(10) > 0).ToList();
        if (rng.Next(3) == 0) fields = [.. fields.OrderBy(_ => rng.Next())];
        foreach (var f in fields)
        {
            // Gives array fields their proper length; -1 marks a field with a single value.
            var count = f switch
            {
                "characters" => SaveData.CharacterCount,
                "points" => SaveData.PointCount,
                "heroes" => SaveData.HeroCount,
                "skills" => SaveData.SkillCount,
                "lastPlayersIds" => SaveData.LastPlayerCount,
                _ => -1,
            };
            if (count < 0)
            {
                b.Append("  <").Append(f).Append('>').Append(Value(rng)).Append("</").Append(f).Append(">\n");
                continue;
            }
            // One array in 8 is resized by -3 to +3, because the upper bound is exclusive; 0 is
            // possible and leaves it unchanged.
            if (rng.Next(8) == 0) count += rng.Next(-3, 4);
            var child = f == "lastPlayersIds" ? "string" : "int";
            b.Append("  <").Append(f).Append(">\n");
            for (var i = 0; i < count; i++)
            {
                if (child == "string" && rng.Next(3) == 0) b.Append("    <string xsi:nil=\"true\" />\n");
                else b.Append("    <").Append(child).Append('>').Append(child == "int" ? SmallInt(rng) : Value(rng)).Append("</").Append(child).Append(">\n");
            }
            b.Append("  </").Append(f).Append(">\n");
        }
        if (rng.Next(5) == 0) b.Append("  <").Append(Pick(rng, SaveDataXml.Fields)).Append(">3</").Append(Pick(rng, SaveDataXml.Fields)).Append(">\n");
    }

    private static void Wild(StringBuilder b, Random rng, int depth)
    {
        // Up to 29 nodes at the top and 7 in a nested element, possibly none, which keeps the
        // recursion small.
        var n = rng.Next(depth == 0 ? 30 : 8);
        for (var i = 0; i < n; i++)
        {
            switch (rng.Next(10))
            {
                case 0:
                    b.Append(Pick(rng, ["text", " ", "\n", "&big;", "<!-- c -->", "<?pi x?>", "<![CDATA[x]]>"]));
                    break;
                // At depth 4 the guard fails and this draw falls to the default case, a leaf, so
                // nesting ends there.
                case 1 when depth < 4:
                    var name = Pick(rng, s_names);
                    b.Append('<').Append(name).Append(rng.Next(4) == 0 ? " xsi:nil=\"true\"" : "").Append('>');
                    Wild(b, rng, depth + 1);
                    b.Append("</").Append(name).Append('>');
                    break;
                case 2:
                    var array = Pick(rng, s_arrays);
                    b.Append('<').Append(array).Append('>');
                    // The length, 0 to 249, is drawn once and ignores the array's proper size.
                    for (var k = rng.Next(250); k > 0; k--) b.Append("<int>").Append(SmallInt(rng)).Append("</int>");
                    b.Append("</").Append(array).Append('>');
                    break;
                case 3:
                    b.Append('<').Append(Pick(rng, s_names)).Append(" />");
                    break;
                default:
                    var leaf = Pick(rng, s_names);
                    b.Append('<').Append(leaf).Append('>').Append(Value(rng)).Append("</").Append(leaf).Append('>');
                    break;
            }
        }
    }

    /// <summary>
    /// A third are whole numbers from -1000 to 99,999; the rest come from the odd values.
    /// </summary>
    private static string Value(Random rng) => rng.Next(3) == 0
        ? rng.Next(-1000, 100_000).ToString(CultureInfo.InvariantCulture)
        : Pick(rng, s_values);

    /// <summary>
    /// One in 20 is an odd value, the others -2 to 7, so slightly negative entries are common.
    /// </summary>
    private static string SmallInt(Random rng) => rng.Next(20) == 0 ? Pick(rng, s_values) : rng.Next(-2, 8).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The array must not be empty: Next(0) returns 0 and the index would then throw.
    /// </summary>
    private static string Pick(Random rng, string[] from) => from[rng.Next(from.Length)];
}
