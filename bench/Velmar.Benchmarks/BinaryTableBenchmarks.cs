/*
 * Setup writes 10,000 rows to a temporary folder, keeps the table's bytes in memory and looks up
 * in the index where row 7777 lies. WholeTable then decodes all the bytes to reach that row, while
 * OneRow decodes just the slice given by _start and _length. Both read the same hp (100 + 7777 =
 * 7877), and no file access is timed.
 */
using BenchmarkDotNet.Attributes;
using Platform.Json;

namespace Velmar.Benchmarks;

/// <summary>One row of a 10,000-row binary table through its offset index, against decoding the whole table.</summary>
[MemoryDiagnoser]
public class BinaryTableBenchmarks
{
    private byte[] _table = Array.Empty<byte>();
    private int _start;
    private int _length;

    [GlobalSetup]
    public void Setup()
    {
        var root = JsonData.NewObject();
        for (var id = 0; id < 10_000; id++)
        {
            var row = JsonData.NewObject();
            row["id"] = id;
            row["name"] = "怪物" + id;
            row["hp"] = 100 + id;
            row["speed"] = 1.5f;
            row["drops"] = JsonData.NewArray(1, 2, 3);
            root[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = row;
        }
        var folder = Path.Combine(Path.GetTempPath(), $"bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var previous = Directory.GetCurrentDirectory();
        // A relative defaultPath resolves inside the temporary folder while this holds. The
        // current directory belongs to the whole process, so the finally block restores it, and
        // does so before deleting the folder.
        Directory.SetCurrentDirectory(folder);
        try
        {
            BinaryReaderEX.WriterBinary(root, "monsters", isWriteTable: true);
            _table = File.ReadAllBytes(BinaryReaderEX.defaultPath + "monsters.txt");
            var index = BinaryReaderEX.ReaderBinaryDict(File.ReadAllBytes(BinaryReaderEX.defaultPath + "monsters_Cf.txt"));
            var entry = (Dictionary<string, object?>)index["7777"]!;
            _start = (int)entry[BinaryReaderEX.Start_C]!;
            _length = (int)entry[BinaryReaderEX.End_C]!;
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public int WholeTable() => BinaryReaderEX.ReaderBinary(_table)["7777"]!["hp"]!.AsInt();

    [Benchmark]
    public int OneRow() => BinaryReaderEX.ReaderBinaryValue(_table, _start, _length)!["hp"]!.AsInt();
}
