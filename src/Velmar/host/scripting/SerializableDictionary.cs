using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;

/// <summary>
/// A dictionary with an XML form: inside the element the caller opened, one "item" per entry in
/// enumeration order, holding "key" and "value", each written by the standard XML serialiser of its type.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IXmlSerializable where TKey : notnull
{
    private static readonly XmlSerializer KeySerializer = new(typeof(TKey));
    private static readonly XmlSerializer ValueSerializer = new(typeof(TValue));

    public XmlSchema? GetSchema() => null;

    public void WriteXml(XmlWriter writer)
    {
        foreach (var (key, value) in this)
        {
            writer.WriteStartElement("item");
            writer.WriteStartElement("key");
            KeySerializer.Serialize(writer, key);
            writer.WriteEndElement();
            writer.WriteStartElement("value");
            ValueSerializer.Serialize(writer, value);
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
    }

    /// <summary>Reads the entries up to the container's end element; a repeated key fails.</summary>
    public void ReadXml(XmlReader reader)
    {
        var wasEmpty = reader.IsEmptyElement;
        if (!reader.Read() || wasEmpty) return;
        reader.MoveToContent();
        while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
        {
            reader.ReadStartElement("item");
            reader.ReadStartElement("key");
            var key = (TKey)KeySerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            reader.ReadStartElement("value");
            var value = (TValue)ValueSerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            reader.ReadEndElement();
            reader.MoveToContent();
            Add(key, value);
        }
        reader.ReadEndElement();
    }
}
