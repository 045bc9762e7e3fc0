using System.IO.Compression;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Velmar.Benchmarks;

/// <summary>
/// Decoding a configuration document of several MB (Base64 of gzip of JSON) through the text codec's
/// worker step, against the floor a user would write by hand: Base64 decode, gunzip, parse.
/// </summary>
[MemoryDiagnoser]
public class ConfigDecodeBenchmarks
{
    private string _document = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        var json = new StringBuilder("{");
        for (var table = 0; table < 40; table++)
        {
            if (table > 0) json.Append(',');
            var rows = new StringBuilder("{");
            for (var row = 0; row < 1500; row++)
            {
                if (row > 0) rows.Append(',');
                rows.Append($"\"{1000 + row}\":{{\"id\":{1000 + row},\"name\":\"物品{random.Next(100000)}\",\"hp\":{random.Next(1, 9999)},\"rate\":{random.NextDouble():F4},\"tags\":[{random.Next(10)},{random.Next(10)}]}}");
            }
            rows.Append('}');
            json.Append($"\"table{table}\":{JsonSerializer.Serialize(rows.ToString())}");
        }
        json.Append('}');
        _document = ZipHelper.GZipCompressString(json.ToString());
    }

    [Benchmark(Baseline = true)]
    public int Floor()
    {
        var zipped = Convert.FromBase64String(_document);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        using var doc = JsonDocument.Parse(output.GetBuffer().AsMemory(0, (int)output.Length));
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int Codec()
    {
        // The codec's worker step as the configuration store uses it (Base64, checked gunzip, UTF-8 made
        // valid), then the same parse as the floor's.
        var utf8 = ZipHelper.DecompressUtf8(_document);
        using var doc = JsonDocument.Parse(utf8);
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int CodecThroughText()
    {
        // The text form (for callers that want text) parsed the same way: what the store paid before it
        // took the bytes, a 16 MB text made and transcoded back.
        using var doc = JsonDocument.Parse(ZipHelper.DecompressText(_document));
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int CodecIntoDocumentModel()
    {
        // End to end as the configuration store sees it: the worker's bytes parsed into the document model.
        return Platform.Json.JsonData.Parse(ZipHelper.DecompressUtf8(_document).AsMemory())!.Count;
    }
}
