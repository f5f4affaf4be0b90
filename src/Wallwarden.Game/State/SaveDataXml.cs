using System.Globalization;
using System.Text;
using System.Xml;

namespace Wallwarden.Game.State;

/// <summary>
/// The XML layer of the save: one element per field in declaration order, int arrays as
/// <c>int</c> children, the last-players list as <c>string</c> children with xsi:nil for an
/// empty slot. Written by hand, so the text is exactly ours and never a serializer's choice.
/// </summary>
internal static class SaveDataXml
{
    private const string Root = "SaveData";
    private const string XsiNs = "http://www.w3.org/2001/XMLSchema-instance";
    private const string XsdNs = "http://www.w3.org/2001/XMLSchema";

    private static readonly XmlReaderSettings s_read = new()
    {
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CheckCharacters = false,
    };

    public static string Write(SaveData d)
    {
        var sb = new StringBuilder(5 * 1024);
        // "utf-16" names the encoding of the in-memory text; the encrypted bytes are UTF-8.
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-16\"?>\n");
        sb.Append("<SaveData xmlns:xsi=\"").Append(XsiNs).Append("\" xmlns:xsd=\"").Append(XsdNs).Append("\">\n");
        Value(sb, "waveLevel", d.waveLevel);
        Value(sb, "wallLevel", d.wallLevel);
        Value(sb, "ArchersLevel", d.ArchersLevel);
        Value(sb, "BankLevel", d.BankLevel);
        Value(sb, "coin", d.coin);
        Value(sb, "gem", d.gem);
        Value(sb, "Xp", d.Xp);
        Value(sb, "Exp", XmlConvert.ToString(d.Exp));
        Value(sb, "level", d.level);
        Value(sb, "maxTroop", d.maxTroop);
        Ints(sb, "characters", d.characters);
        Ints(sb, "points", d.points);
        Ints(sb, "heroes", d.heroes);
        Ints(sb, "skills", d.skills);
        Value(sb, "lastTime", XmlConvert.ToString(d.lastTime));
        Value(sb, "AdlastTime", XmlConvert.ToString(d.AdlastTime));
        Value(sb, "rewardType1", d.rewardType1);
        Value(sb, "rewardType2", d.rewardType2);
        Strings(sb, "lastPlayersIds", d.lastPlayersIds);
        Value(sb, "allowChallages", d.allowChallages);
        sb.Append("</SaveData>");
        return sb.ToString();
    }

    /// <summary>The field elements, in the order they are written.</summary>
    public static readonly string[] Fields =
    [
        "waveLevel", "wallLevel", "ArchersLevel", "BankLevel", "coin", "gem", "Xp", "Exp", "level", "maxTroop",
        "characters", "points", "heroes", "skills", "lastTime", "AdlastTime", "rewardType1", "rewardType2",
        "lastPlayersIds", "allowChallages",
    ];

    /// <summary>
    /// Reads a record; fields whose element is absent keep the values of a new record, and their
    /// names go to <paramref name="missing"/>. A field given twice, text between elements, or an
    /// int array whose length is not the table's refuses the record: the game indexes those
    /// arrays by type and colony, and such a record is damage the decoder would otherwise skip past.
    /// </summary>
    /// <exception cref="XmlException">Not XML, not a record, or a record that does not fit the tables.</exception>
    /// <exception cref="FormatException">A value does not read as its field's type.</exception>
    public static SaveData Read(string xml, List<string>? missing = null)
    {
        using var sr = new StringReader(xml);
        using var r = XmlReader.Create(sr, s_read);
        r.MoveToContent();
        if (r.NodeType != XmlNodeType.Element || !Is(r, Root)) throw new XmlException($"The root element is '{r.Name}', not {Root}.");
        var d = new SaveData();
        var seen = new HashSet<string>(Fields.Length, StringComparer.Ordinal);
        foreach (var name in Children(r))
        {
            if (Array.IndexOf(Fields, name) >= 0 && !seen.Add(name)) throw new XmlException($"'{name}' appears twice.");
            switch (name)
            {
                case "waveLevel": d.waveLevel = XmlConvert.ToInt32(Text(r)); break;
                case "wallLevel": d.wallLevel = XmlConvert.ToInt32(Text(r)); break;
                case "ArchersLevel": d.ArchersLevel = XmlConvert.ToInt32(Text(r)); break;
                case "BankLevel": d.BankLevel = XmlConvert.ToInt32(Text(r)); break;
                case "coin": d.coin = XmlConvert.ToInt32(Text(r)); break;
                case "gem": d.gem = XmlConvert.ToInt32(Text(r)); break;
                case "Xp": d.Xp = XmlConvert.ToInt32(Text(r)); break;
                case "Exp": d.Exp = XmlConvert.ToSingle(Text(r)); break;
                case "level": d.level = XmlConvert.ToInt32(Text(r)); break;
                case "maxTroop": d.maxTroop = XmlConvert.ToInt32(Text(r)); break;
                case "characters": d.characters = ReadInts(r); break;
                case "points": d.points = ReadInts(r); break;
                case "heroes": d.heroes = ReadInts(r); break;
                case "skills": d.skills = ReadInts(r); break;
                case "lastTime": d.lastTime = XmlConvert.ToDouble(Text(r)); break;
                case "AdlastTime": d.AdlastTime = XmlConvert.ToDouble(Text(r)); break;
                case "rewardType1": d.rewardType1 = XmlConvert.ToInt32(Text(r)); break;
                case "rewardType2": d.rewardType2 = XmlConvert.ToInt32(Text(r)); break;
                case "lastPlayersIds": d.lastPlayersIds = ReadStrings(r); break;
                case "allowChallages": d.allowChallages = XmlConvert.ToInt32(Text(r)); break;
                default: r.Skip(); break;
            }
        }
        // Reading on to the end rejects a document that is cut short or has junk after the root.
        while (r.Read()) { }
        Fits("characters", d.characters, SaveData.CharacterCount);
        Fits("points", d.points, SaveData.PointCount);
        Fits("heroes", d.heroes, SaveData.HeroCount);
        Fits("skills", d.skills, SaveData.SkillCount);
        if (missing is not null)
            foreach (var f in Fields)
                if (!seen.Contains(f)) missing.Add(f);
        return d;
    }

    private static void Fits(string name, int[] values, int length)
    {
        if (values.Length != length) throw new XmlException($"'{name}' holds {values.Length} entries, not {length}.");
    }

    private static void Value(StringBuilder sb, string name, int value)
        => sb.Append(CultureInfo.InvariantCulture, $"  <{name}>{value}</{name}>\n");

    private static void Value(StringBuilder sb, string name, string text)
        => sb.Append(CultureInfo.InvariantCulture, $"  <{name}>{text}</{name}>\n");

    // A missing array is left out, so it reads back as the new-record default.
    private static void Ints(StringBuilder sb, string name, int[]? values)
    {
        if (values is null) return;
        if (values.Length == 0)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  <{name} />\n");
            return;
        }
        sb.Append(CultureInfo.InvariantCulture, $"  <{name}>\n");
        foreach (var v in values) sb.Append(CultureInfo.InvariantCulture, $"    <int>{v}</int>\n");
        sb.Append(CultureInfo.InvariantCulture, $"  </{name}>\n");
    }

    private static void Strings(StringBuilder sb, string name, string?[]? values)
    {
        if (values is null) return;
        if (values.Length == 0)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  <{name} />\n");
            return;
        }
        sb.Append(CultureInfo.InvariantCulture, $"  <{name}>\n");
        foreach (var v in values)
        {
            if (v is null)
            {
                sb.Append("    <string xsi:nil=\"true\" />\n");
            }
            else if (v.Length == 0)
            {
                sb.Append("    <string />\n");
            }
            else
            {
                sb.Append("    <string>");
                Escape(sb, v);
                sb.Append("</string>\n");
            }
        }
        sb.Append(CultureInfo.InvariantCulture, $"  </{name}>\n");
    }

    /// <summary>
    /// Text content: markup characters and "\r" (which reading would fold into "\n") as
    /// references, other control characters as character references; a broken UTF-16 pair
    /// (never seen from the services) becomes U+FFFD so that a save cannot fail.
    /// </summary>
    private static void Escape(StringBuilder sb, string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                case '\t' or '\n': sb.Append(c); break;
                case < ' ' or '\uFFFE' or '\uFFFF': sb.Append(CultureInfo.InvariantCulture, $"&#x{(int)c:X};"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) sb.Append(c).Append(s[++i]);
                    else if (char.IsSurrogate(c)) sb.Append('\uFFFD');
                    else sb.Append(c);
                    break;
            }
        }
    }

    private static int[] ReadInts(XmlReader r)
    {
        var list = new List<int>(8);
        foreach (var name in Children(r))
        {
            if (name == "int") list.Add(XmlConvert.ToInt32(Text(r)));
            else r.Skip();
        }
        return [.. list];
    }

    private static string?[] ReadStrings(XmlReader r)
    {
        var list = new List<string?>(SaveData.LastPlayerCount);
        foreach (var name in Children(r))
        {
            if (name != "string")
            {
                r.Skip();
            }
            else if (r.GetAttribute("nil", XsiNs) is "true" or "1")
            {
                list.Add(null);
                r.Skip();
            }
            else
            {
                list.Add(Text(r));
            }
        }
        return [.. list];
    }

    /// <summary>
    /// Walks the child elements of the element under the reader, yielding the name of each one
    /// in no namespace ("" for any other node); the caller must consume it. Ends past the parent.
    /// </summary>
    private static IEnumerable<string> Children(XmlReader r)
    {
        if (r.IsEmptyElement)
        {
            r.Read();
            yield break;
        }
        r.Read();
        while (r.NodeType != XmlNodeType.EndElement)
        {
            if (r.EOF) throw new XmlException("The document ends inside an element.");
            if (r.NodeType == XmlNodeType.Element && r.NamespaceURI.Length == 0) yield return r.LocalName;
            else if (r.NodeType is XmlNodeType.Text or XmlNodeType.CDATA) throw new XmlException($"Text between elements ('{Clip(r.Value)}').");
            else r.Skip();
        }
        r.Read();
    }

    private static string Clip(string s) => s.Length <= 20 ? s : s[..20] + "…";

    /// <summary>The text content of a leaf element, ending past it; child elements are refused.</summary>
    private static string Text(XmlReader r)
    {
        if (r.IsEmptyElement)
        {
            r.Read();
            return "";
        }
        r.Read();
        // One piece is the rule; many (text split by CDATA sections) are joined in one pass, not copied over and over.
        string? first = null;
        StringBuilder? more = null;
        while (r.NodeType != XmlNodeType.EndElement)
        {
            if (r.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
            {
                if (first is null) first = r.Value;
                else (more ??= new StringBuilder(first)).Append(r.Value);
            }
            else if (r.NodeType == XmlNodeType.Element || r.EOF)
            {
                throw new XmlException($"'{r.Name}' is not allowed inside a value.");
            }
            r.Read();
        }
        r.Read();
        return more?.ToString() ?? first ?? "";
    }

    private static bool Is(XmlReader r, string name) => r.NamespaceURI.Length == 0 && r.LocalName == name;
}
