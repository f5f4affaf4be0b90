namespace Wallwarden.Game.State;

/// <summary>A record the save codec can write as XML text and read back, without reflection.</summary>
public interface IXmlRecord<TSelf> where TSelf : IXmlRecord<TSelf>
{
    /// <summary>The record as an XML document.</summary>
    string ToXml();

    /// <summary>Reads a record from an XML document.</summary>
    /// <exception cref="System.Xml.XmlException">The text is not XML or not this record.</exception>
    /// <exception cref="FormatException">A value does not read as its field's type.</exception>
    static abstract TSelf FromXml(string xml);
}
