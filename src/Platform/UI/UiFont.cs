/*
 * Turns a font file into two lookup tables, codepoint to glyph index and glyph index to advance,
 * and answers width questions from them. The factory methods lead to the one constructor, which
 * runs TryRead: it picks a face, locates four tables, copies the advances and then fills the map
 * through ReadCmap. Parsing is all or nothing, so a failure at any step leaves the tables null and
 * Advance falls back to widths guessed from the codepoint. After construction nothing changes, and
 * Advance and HasGlyph only read.
 */
using System.Buffers.Binary;
using System.Text;
using Platform.Graphics;

namespace Platform.UI;

/// <summary>
/// A font as the UI lays text out with it. Advances come from the font file's own 'hmtx' and 'cmap'
/// tables, scaled the way the window's rasteriser scales them (a size is the height from the lowest
/// descender to the highest ascender), so the layout made without a window is the one the window draws.
/// Without a readable file the font has fixed advances: half the size for narrow characters, the whole
/// size for wide (CJK) ones.
/// </summary>
public sealed class UiFont
{
    /// <summary>
    /// Set together with _advances or not at all; null means the fixed-advance mode.
    /// </summary>
    private readonly Dictionary<int, int>? _glyphOfCodepoint;
    private readonly ushort[]? _advances;
    private readonly float _height; // ascender - descender in font units

    private UiFont(string name, Font? font, byte[]? data)
    {
        Name = name;
        EngineFont = font;
        // The out values are used only on success, since a failed read can leave the map partly
        // filled. With ascender 880 and descender -120 the height is 1000 and Ascent becomes 0.88.
        if (data != null && TryRead(data, out var map, out var advances, out var ascender, out var descender))
        {
            Data = data;
            _glyphOfCodepoint = map;
            _advances = advances;
            _height = ascender - descender;
            Ascent = ascender / _height;
        }
        else
        {
            Ascent = 0.8f;
        }
    }

    public string Name { get; }

    /// <summary>The engine font behind this one, if any.</summary>
    public Font? EngineFont { get; }

    /// <summary>The font file the window rasterises; null for a fixed-advance font.</summary>
    public byte[]? Data { get; }

    /// <summary>
    /// UiFonts checks this after loading to tell a parsed file from one that fell back to fixed
    /// advances.
    /// </summary>
    public bool HasMetrics => _advances != null;

    /// <summary>Distance from a line's top to its baseline, as a fraction of the size.</summary>
    public float Ascent { get; }

    /// <summary>A font from TrueType/OpenType bytes (a collection uses its Simplified Chinese face, else its first).</summary>
    public static UiFont FromBytes(string name, byte[] data, Font? engineFont = null) => new(name, engineFont, data);

    public static UiFont FromEngineFont(string name, Font font) => new(name, font, font.Data);

    /// <summary>A font with fixed advances and no file.</summary>
    public static UiFont FixedAdvance(string name) => new(name, null, null);

    /// <summary>The pen advance of a character at a size (in the same units as the size).</summary>
    public float Advance(int codepoint, float size)
    {
        if (_advances == null || _glyphOfCodepoint == null) return IsWide(codepoint) ? size : size * 0.5f;
        // An unmapped character yields 0, so it takes the advance of glyph 0, the font's
        // missing-glyph shape. The clamp below keeps a glyph index beyond the table from
        // overrunning it.
        var glyph = _glyphOfCodepoint.GetValueOrDefault(codepoint);
        var adv = _advances[Math.Min(glyph, _advances.Length - 1)];
        // Font units to size units: an advance of 500 with a height of 1000 at size 20 gives 10.
        return adv * size / _height;
    }

    /// <summary>
    /// A fixed-advance font answers true for every codepoint, so check HasMetrics first when real
    /// coverage matters, as the fontconfig probe in UiFonts does.
    /// </summary>
    public bool HasGlyph(int codepoint) => _glyphOfCodepoint == null || _glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>
    /// Ranges of East Asian wide characters, starting at Hangul Jamo. At size 20, '中' (0x4E2D)
    /// advances 20 and 'A' advances 10.
    /// </summary>
    private static bool IsWide(int cp) =>
        cp >= 0x1100 && (cp <= 0x115F || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
                         (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
                         (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD));

    // ---- font tables -----------------------------------------------------------------------------

    private static bool TryRead(byte[] data, out Dictionary<int, int> map, out ushort[] advances, out float ascender, out float descender)
    {
        map = new Dictionary<int, int>();
        advances = Array.Empty<ushort>();
        ascender = descender = 0f;
        // Offsets come straight from the file and are not checked one by one. A read past the end
        // of the array throws ArgumentOutOfRangeException, which the catch turns into false.
        try
        {
            var face = FaceOffset(data);
            if (face < 0) return false;
            int cmap = Table(data, face, "cmap"), hhea = Table(data, face, "hhea"), hmtx = Table(data, face, "hmtx"), maxp = Table(data, face, "maxp");
            if (cmap < 0 || hhea < 0 || hmtx < 0 || maxp < 0) return false;
            ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
            descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
            // The difference is later a divisor in Advance and in Ascent, so it must be positive.
            if (ascender - descender <= 0f) return false;
            var metrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
            var glyphs = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(maxp + 4));
            if (metrics == 0) return false;
            // 'hmtx' may hold fewer full records than there are glyphs; the remaining glyphs share
            // the last advance. With 3 records and 5 glyphs, glyphs 3 and 4 repeat record 2. Each
            // record is 4 bytes and starts with the advance.
            advances = new ushort[Math.Max(glyphs, metrics)];
            for (var i = 0; i < advances.Length; i++)
                advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + Math.Min(i, metrics - 1) * 4));
            return ReadCmap(data, cmap, map);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>
    /// Finds where the face's table directory starts: 0 for a plain font file, an offset from the
    /// header for a 'ttcf' collection, or -1 when the data is too short or the collection is empty.
    /// </summary>
    private static int FaceOffset(byte[] data)
    {
        if (data.Length < 12) return -1;
        if (!(data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')) return 0;
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (count <= 0) return -1;
        var first = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        for (var i = 0; i < count; i++)
        {
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + i * 4));
            // Simplified Chinese faces are recognised by a family name ending in " SC"; the match
            // is case-sensitive.
            if (FamilyName(data, off)?.EndsWith(" SC", StringComparison.Ordinal) == true) return off;
        }
        return first;
    }

    /// <summary>
    /// Walks the face's directory of 16-byte records and returns the table's position, or -1 if
    /// absent. Positions count from the start of the file, not of the face, so the result needs no
    /// face offset added.
    /// </summary>
    private static int Table(byte[] data, int face, string tag)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        for (var t = 0; t < tables; t++)
        {
            var rec = face + 12 + t * 16;
            if (Encoding.ASCII.GetString(data, rec, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
        }
        return -1;
    }

    private static string? FamilyName(byte[] data, int face)
    {
        var table = Table(data, face, "name");
        if (table < 0) return null;
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(table + 2));
        var strings = table + BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(table + 4));
        for (var i = 0; i < count; i++)
        {
            var r = table + 6 + i * 12;
            // Accepts only Windows-platform records (3) with name ID 1, the family name. The first
            // match is returned whatever its language, decoded as big-endian UTF-16.
            if (BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r)) != 3 || BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r + 6)) != 1) continue;
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r + 8));
            var offset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r + 10));
            return Encoding.BigEndianUnicode.GetString(data, strings + offset, length);
        }
        return null;
    }

    /// <summary>Reads the Unicode sub-table (format 12 preferred, else 4).</summary>
    private static bool ReadCmap(byte[] data, int cmap, Dictionary<int, int> map)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 2));
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || (format != 4 && format != 12)) continue;
            // The strict comparison lets 12 replace 4 but keeps the earlier of two sub-tables with
            // the same format.
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) return false;
        if (bestFormat == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(best + 12));
            for (var g = 0; g < groups; g++)
            {
                var p = best + 16 + g * 12;
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p + 4));
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p + 8));
                // Rejects a group spanning more than the Unicode range, which would otherwise make
                // the loop below huge; the whole font then uses fixed advances.
                if (end - start > 0x110000) return false;
                // Glyphs run in step with the codes: a group starting at 0x41 with glyph 36 maps
                // 0x43 to 38.
                for (var c = start; c <= end; c++) map[c] = glyph + (c - start);
            }
            return true;
        }
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(best + 6));
        // Four parallel arrays, with 2 padding bytes after the end codes. For two segments segX2
        // is 4, so they start at 14, 20, 24 and 28 from the sub-table.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ranges + s * 2));
            // 0xFFFF is skipped because the closing segment uses it as an end mark, not as a
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own entry's position in the file, hence the
                    // address of that entry in the sum.
                    var at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 means missing, so the code stays out of the map and HasGlyph reports
                // false.
                if (glyph != 0) map[c] = glyph;
            }
        }
        return true;
    }
}
