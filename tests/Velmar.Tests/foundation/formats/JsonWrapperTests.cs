/*
 * Checks that arrays of typed records can be read from JSON and written back.
 * UStaticFuncs.FromJson takes a bare array or an object with an Items member, and ToJson writes
 * the Items form. JsonToObject reads bare arrays into lists, from a text or a file. One literal,
 * Runes, feeds all the tests.
 */
using System.Text;
using MFrameWork;
using Platform.Json;

namespace Velmar.Tests.foundation.formats;

public class JsonWrapperTests
{
    public enum Quality
    {
        Common = 0,
        /// <summary>
        /// The gap after 0 shows that the JSON number is the enum's value and not its position.
        /// </summary>
        Rare = 3,
    }

    public class Rune
    {
        /// <summary>
        /// The fields carry the exact JSON member names, in the order in which they are written.
        /// </summary>
        public int id;
        public string name = "";
        public float[] stats = [];
        public Quality quality;
    }

    private const string Runes = "[{\"id\":1,\"name\":\"火\",\"stats\":[1.5,2],\"quality\":3},{\"id\":2,\"name\":\"水\",\"stats\":[],\"quality\":0}]";

    [Fact]
    public void FromJson_reads_bare_and_wrapped_arrays_alike()
    {
        var bare = UStaticFuncs.FromJson<Rune>(Runes)!;
        var wrapped = UStaticFuncs.FromJson<Rune>("{\"Items\":" + Runes + "}")!;

        Assert.Equal(2, bare.Length);
        Assert.Equal(Quality.Rare, bare[0].quality);
        Assert.Equal([1.5f, 2f], bare[0].stats);
        // Rune has no value equality, so the two arrays are compared through their written text.
        Assert.Equal(UStaticFuncs.ToJson(bare), UStaticFuncs.ToJson(wrapped));
        Assert.Null(UStaticFuncs.FromJson<Rune>("{}"));
    }

    [Fact]
    public void ToJson_writes_the_wrapper_and_reads_back()
    {
        var runes = UStaticFuncs.FromJson<Rune>(Runes)!;

        var text = UStaticFuncs.ToJson(runes);
        var pretty = UStaticFuncs.ToJson(runes, true);

        // An exact match also fixes the number format: 2f is written as 2, and the enum as its
        // number.
        Assert.Equal("{\"Items\":" + Runes + "}", text);
        Assert.Contains("\n", pretty);
        Assert.Equal(text, UStaticFuncs.ToJson(UStaticFuncs.FromJson<Rune>(pretty)));
        Assert.Throws<JsonParseException>(() => UStaticFuncs.FromJson<Rune>("[{\"id\":"));
    }

    [Fact]
    public void JsonToObject_reads_records_from_text_and_files()
    {
        var list = JsonToObject.JsonToObject_ByJsonContent<Rune>(Runes);
        Assert.Equal(["火", "水"], list.Select(r => r.name));
        Assert.Empty(JsonToObject.JsonToObject_ByJsonContent<Rune>("null"));
        // Unlike FromJson, this reader refuses an object at the root, while a JSON null gives an
        // empty list.
        Assert.Throws<JsonParseException>(() => JsonToObject.JsonToObject_ByJsonContent<Rune>("{\"id\":1}"));

        var path = Path.Combine(Path.GetTempPath(), $"runes-{Guid.NewGuid():N}.json");
        try
        {
            // The file starts with a byte order mark, which the reader has to skip before parsing.
            File.WriteAllText(path, Runes, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            Assert.Equal([1, 2], JsonToObject.JsonToObject_ByJsonFile<Rune>(path).Select(r => r.id));
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Throws<FileNotFoundException>(() => JsonToObject.JsonToObject_ByJsonFile<Rune>(path));
    }
}
