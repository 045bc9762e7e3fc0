using System.Text;

namespace Platform.Tests;

/// <summary>
/// Seeded malformed inputs for the readers of outside data: mutations of valid samples (bit flips, odd
/// bytes, insertions, cuts, repeats, splices of two samples) and now and then plain random bytes. A run is
/// the same on every machine, so a failure names an input that can be replayed.
/// </summary>
public static class Fuzz
{
    private static readonly byte[] Odd = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, 0x20, (byte)'"', (byte)'\\', (byte)'{', (byte)'[', (byte)']', (byte)'}', (byte)':', (byte)','];

    /// <summary><paramref name="count"/> inputs derived from the samples.</summary>
    public static IEnumerable<byte[]> Inputs(int seed, int count, params byte[][] samples)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var sample = samples[random.Next(samples.Length)];
            yield return random.Next(16) == 0
                ? RandomBytes(random, random.Next(0, 48))
                : Mutate(random, sample, samples[random.Next(samples.Length)]);
        }
    }

    /// <summary>Text inputs: byte mutations of the samples' UTF-8, read back as text.</summary>
    public static IEnumerable<string> Texts(int seed, int count, params string[] samples) =>
        Inputs(seed, count, samples.Select(Encoding.UTF8.GetBytes).ToArray()).Select(Encoding.UTF8.GetString);

    public static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    public static byte[] Mutate(Random random, byte[] sample, byte[] other)
    {
        var bytes = new List<byte>(sample);
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var at = random.Next(bytes.Count + 1);
            var span = Math.Min(bytes.Count - at, random.Next(1, 9));
            switch (random.Next(7))
            {
                case 0 when at < bytes.Count:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when at < bytes.Count:
                    bytes[at] = Odd[random.Next(Odd.Length)];
                    break;
                case 2:
                    bytes.InsertRange(at, RandomBytes(random, random.Next(1, 9)));
                    break;
                case 3:
                    bytes.RemoveRange(at, span);
                    break;
                case 4:
                    bytes.InsertRange(at, bytes.GetRange(at, span));
                    break;
                case 5:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    var from = random.Next(other.Length + 1);
                    bytes.InsertRange(at, other.Skip(from).Take(random.Next(1, 33)));
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Reads every input; each must end in a value or one of the <paramref name="allowed"/> error types, and
    /// allocate no more than 1 MiB plus <paramref name="bytesPerInputByte"/> for each byte of the input.
    /// </summary>
    public static void Check<T>(IEnumerable<T> inputs, Func<T, int> size, Action<T> read, int bytesPerInputByte, params Type[] allowed)
    {
        foreach (var input in inputs)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                read(input);
            }
            catch (Exception ex) when (allowed.Any(t => t.IsInstanceOfType(ex)))
            {
            }
            catch (Exception ex)
            {
                Assert.Fail($"{ex.GetType().Name} for the input {Show(input)}:\n{ex}");
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var budget = (1L << 20) + (long)bytesPerInputByte * size(input);
            Assert.True(allocated <= budget, $"{allocated} bytes allocated for the input {Show(input)}");
        }
    }

    /// <inheritdoc cref="Check{T}"/>
    public static void Check(IEnumerable<byte[]> inputs, Action<byte[]> read, int bytesPerInputByte, params Type[] allowed) =>
        Check(inputs, b => b.Length, read, bytesPerInputByte, allowed);

    private static string Show<T>(T input) => input switch
    {
        byte[] b => Convert.ToHexString(b),
        string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
        _ => input?.ToString() ?? "null",
    };
}
