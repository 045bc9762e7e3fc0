using System.Xml;
using System.Xml.Serialization;
using Platform.Engine;

/// <summary>Objects kept as XML text, in a string or in the preference store.</summary>
public static class XMLUtility<T>
{
    private static readonly XmlSerializer Serializer = new(typeof(T));

    public static string ToXML(T obj)
    {
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        Serializer.Serialize(writer, obj);
        return writer.ToString();
    }

    /// <summary>Null for a null or empty text; the serialiser's error for malformed text. DTDs are refused.</summary>
    public static T? FromXML(string str)
    {
        if (string.IsNullOrEmpty(str)) return default;
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(str), settings);
        return (T?)Serializer.Deserialize(reader);
    }

    public static void Save(string key, T obj) => Prefs.SetString(key, ToXML(obj));

    public static T? Load(string key) => Prefs.HasKey(key) ? FromXML(Prefs.GetString(key)) : default;
}
