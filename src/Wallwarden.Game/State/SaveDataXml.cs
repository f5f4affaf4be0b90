using System.Globalization;
using System.Text;
using System.Xml;

namespace Wallwarden.Game.State;

/// <summary>
/// The XML layer of the save: one element per field in declaration order, int arrays as
/// <c>int</c> children, the last-players list as <c>string</c> children with xsi:nil for an
/// empty slot. Written by hand so the text never depends on a serializer's choices.
/// </summary>
internal static class SaveDataXml
{
    private const string Root = "SaveData";
    private const string XsiNs = "http://www.w3.org/2001/XMLSchema-instance";
    private const string XsdNs = "http://www.w3.org/2001/XMLSchema";

    // Entitized new lines keep a "\r" inside a value from being normalised away on reading.
    private static readonly XmlWriterSettings s_write = new()
    {
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Entitize,
        CheckCharacters = false,
    };

    private static readonly XmlReaderSettings s_read = new()
    {
        IgnoreWhitespace = true,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CheckCharacters = false,
    };

    public static string Write(SaveData d)
    {
        var sb = new StringBuilder(8 * 1024);
        // A StringWriter's encoding is UTF-16, which the declaration names.
        using (var sw = new StringWriter(sb, CultureInfo.InvariantCulture))
        using (var w = XmlWriter.Create(sw, s_write))
        {
            w.WriteStartDocument();
            w.WriteStartElement(Root);
            w.WriteAttributeString("xmlns", "xsi", null, XsiNs);
            w.WriteAttributeString("xmlns", "xsd", null, XsdNs);
            w.WriteElementString("waveLevel", XmlConvert.ToString(d.waveLevel));
            w.WriteElementString("wallLevel", XmlConvert.ToString(d.wallLevel));
            w.WriteElementString("ArchersLevel", XmlConvert.ToString(d.ArchersLevel));
            w.WriteElementString("BankLevel", XmlConvert.ToString(d.BankLevel));
            w.WriteElementString("coin", XmlConvert.ToString(d.coin));
            w.WriteElementString("gem", XmlConvert.ToString(d.gem));
            w.WriteElementString("Xp", XmlConvert.ToString(d.Xp));
            w.WriteElementString("Exp", XmlConvert.ToString(d.Exp));
            w.WriteElementString("level", XmlConvert.ToString(d.level));
            w.WriteElementString("maxTroop", XmlConvert.ToString(d.maxTroop));
            WriteInts(w, "characters", d.characters);
            WriteInts(w, "points", d.points);
            WriteInts(w, "heroes", d.heroes);
            WriteInts(w, "skills", d.skills);
            w.WriteElementString("lastTime", XmlConvert.ToString(d.lastTime));
            w.WriteElementString("AdlastTime", XmlConvert.ToString(d.AdlastTime));
            w.WriteElementString("rewardType1", XmlConvert.ToString(d.rewardType1));
            w.WriteElementString("rewardType2", XmlConvert.ToString(d.rewardType2));
            WriteStrings(w, "lastPlayersIds", d.lastPlayersIds);
            w.WriteElementString("allowChallages", XmlConvert.ToString(d.allowChallages));
            w.WriteEndElement();
        }
        return sb.ToString();
    }

    /// <summary>Reads a record; fields whose element is absent keep the values of a new record.</summary>
    public static SaveData Read(string xml)
    {
        using var sr = new StringReader(xml);
        using var r = XmlReader.Create(sr, s_read);
        r.MoveToContent();
        if (r.NodeType != XmlNodeType.Element || !Is(r, Root)) throw new XmlException($"The root element is '{r.Name}', not {Root}.");
        var d = new SaveData();
        foreach (var name in Children(r))
        {
            switch (name)
            {
                case "waveLevel": d.waveLevel = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "wallLevel": d.wallLevel = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "ArchersLevel": d.ArchersLevel = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "BankLevel": d.BankLevel = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "coin": d.coin = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "gem": d.gem = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "Xp": d.Xp = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "Exp": d.Exp = XmlConvert.ToSingle(r.ReadElementContentAsString()); break;
                case "level": d.level = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "maxTroop": d.maxTroop = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "characters": d.characters = ReadInts(r); break;
                case "points": d.points = ReadInts(r); break;
                case "heroes": d.heroes = ReadInts(r); break;
                case "skills": d.skills = ReadInts(r); break;
                case "lastTime": d.lastTime = XmlConvert.ToDouble(r.ReadElementContentAsString()); break;
                case "AdlastTime": d.AdlastTime = XmlConvert.ToDouble(r.ReadElementContentAsString()); break;
                case "rewardType1": d.rewardType1 = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "rewardType2": d.rewardType2 = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                case "lastPlayersIds": d.lastPlayersIds = ReadStrings(r); break;
                case "allowChallages": d.allowChallages = XmlConvert.ToInt32(r.ReadElementContentAsString()); break;
                default: r.Skip(); break;
            }
        }
        // Reading on to the end rejects a document that is cut short or has junk after the root.
        while (r.Read()) { }
        return d;
    }

    private static void WriteInts(XmlWriter w, string name, int[]? values)
    {
        if (values is null) return;
        w.WriteStartElement(name);
        foreach (var v in values) w.WriteElementString("int", XmlConvert.ToString(v));
        w.WriteEndElement();
    }

    private static void WriteStrings(XmlWriter w, string name, string?[]? values)
    {
        if (values is null) return;
        w.WriteStartElement(name);
        foreach (var v in values)
        {
            w.WriteStartElement("string");
            if (v is null) w.WriteAttributeString("xsi", "nil", XsiNs, "true");
            else w.WriteString(WithoutLoneSurrogates(v));
            w.WriteEndElement();
        }
        w.WriteEndElement();
    }

    private static int[] ReadInts(XmlReader r)
    {
        var list = new List<int>(8);
        foreach (var name in Children(r))
        {
            if (name == "int") list.Add(XmlConvert.ToInt32(r.ReadElementContentAsString()));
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
                list.Add(r.ReadElementContentAsString());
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
            else r.Skip();
        }
        r.Read();
    }

    private static bool Is(XmlReader r, string name) => r.NamespaceURI.Length == 0 && r.LocalName == name;

    // A broken UTF-16 pair (never seen from the services) must not make a save fail.
    private static string WithoutLoneSurrogates(string s)
    {
        char[]? fixedChars = null;
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) (fixedChars ??= s.ToCharArray())[i] = '\uFFFD';
        }
        return fixedChars is null ? s : new string(fixedChars);
    }
}
