/*
 * Caches strings for member names in an open-addressed hash table keyed by their UTF-8 bytes. The
 * caller computes Hash once, passes it to TryGet and, after a miss, to TryAdd. Both walk forward
 * from the hashed slot, and Grow places the entries again when the table would pass half full.
 * Single entries are not deleted, which is what lets an empty slot end a search.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Platform.Json;

/// <summary>
/// Member names already seen, looked up by their UTF-8 bytes so that a repeated name costs neither a
/// transcoding nor a new string. The hash is seeded per process and probes are bounded, so crafted names
/// in outside input cannot make look-ups slow; a name that finds no room is simply not shared.
/// </summary>
internal sealed class NameTable
{
    public const int MaxLength = 64;
    /// <summary>
    /// Also bounds the array: the 8192nd name still fits within half of 16384 slots, so doubling
    /// stops there.
    /// </summary>
    private const int MaxCount = 8192;
    private const int MaxProbes = 16;

    private static readonly ulong Seed = BinaryPrimitives.ReadUInt64LittleEndian(RandomNumberGenerator.GetBytes(8));

    private struct Slot
    {
        public byte[]? Utf8;
        public string Name;
        public int Hash;
    }

    private Slot[] _slots = new Slot[512];
    private int _count;

    public static int Hash(ReadOnlySpan<byte> utf8)
    {
        ulong h = Seed ^ ((ulong)utf8.Length * 0x9E3779B97F4A7C15UL);
        int i = 0;
        for (; i + 8 <= utf8.Length; i += 8)
        {
            h = (h ^ BinaryPrimitives.ReadUInt64LittleEndian(utf8[i..])) * 0xFF51AFD7ED558CCDUL;
            h ^= h >> 29;
        }
        // Packs the zero to seven leftover bytes; the length mixed in at the start separates tails
        // that differ only by leading zero bytes.
        ulong tail = 0;
        for (; i < utf8.Length; i++) tail = (tail << 8) | utf8[i];
        h = (h ^ tail) * 0xC4CEB9FE1A85EC53UL;
        h ^= h >> 32;
        return (int)h;
    }

    public bool TryGet(ReadOnlySpan<byte> utf8, int hash, out string name)
    {
        var slots = _slots;
        int mask = slots.Length - 1;
        int at = hash & mask;
        for (int probe = 0; probe < MaxProbes; probe++)
        {
            ref var slot = ref slots[at];
            if (slot.Utf8 == null) break;
            if (slot.Hash == hash && utf8.SequenceEqual(slot.Utf8))
            {
                name = slot.Name;
                return true;
            }
            at = (at + 1) & mask;
        }
        name = null!;
        return false;
    }

    /// <summary>
    /// Does not look for an equal name, so TryGet must have missed first; otherwise a second copy
    /// takes another slot.
    /// </summary>
    public bool TryAdd(ReadOnlySpan<byte> utf8, int hash, string name)
    {
        if (_count >= MaxCount) return false;
        if ((_count + 1) * 2 > _slots.Length) Grow();
        if (!Place(_slots, utf8.ToArray(), hash, name)) return false;
        _count++;
        return true;
    }

    private static bool Place(Slot[] slots, byte[] utf8, int hash, string name)
    {
        int mask = slots.Length - 1;
        int at = hash & mask;
        for (int probe = 0; probe < MaxProbes; probe++)
        {
            ref var slot = ref slots[at];
            if (slot.Utf8 == null)
            {
                slot = new Slot { Utf8 = utf8, Name = name, Hash = hash };
                return true;
            }
            at = (at + 1) & mask;
        }
        return false;
    }

    /// <summary>
    /// A slot position depends on the mask, so entries are placed anew from their stored hashes.
    /// One that finds no room within the probe limit is dropped, and the count becomes the number
    /// kept.
    /// </summary>
    private void Grow()
    {
        var larger = new Slot[_slots.Length * 2];
        int kept = 0;
        foreach (var slot in _slots)
        {
            if (slot.Utf8 != null && Place(larger, slot.Utf8, slot.Hash, slot.Name)) kept++;
        }
        _slots = larger;
        _count = kept;
    }
}
