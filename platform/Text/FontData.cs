/*
 * Loads a font face in a fixed order: the table directory is read from the managed bytes, the
 * tables are checked, the bytes are copied to native memory, the reader is initialised on that
 * copy, and what the reader chose is checked again. Open runs these steps and returns the data
 * together with the reader's info. That info points into the native block, so it is usable only
 * until Dispose. Whether a glyph may be drawn is decided later, on request, by IsDrawable, which
 * follows composite references and remembers its answers.
 */
using System.Runtime.InteropServices;
using static StbTrueTypeSharp.StbTrueType;

namespace Platform;

/// <summary>
/// The bytes of a font in native memory, as the reader needs them, and the checks that keep a damaged file
/// from making it read outside them. The reader follows offsets without bounds checks: 32-bit offsets and
/// products of counts are checked here against the data; everything that 16-bit offsets can reach stays
/// inside zeroed guard bands around the data; composite glyphs are checked for cycles before drawing.
/// </summary>
internal sealed unsafe class FontData : IDisposable
{
    // Far enough for every chain of 16-bit offsets and counts the reader follows from a table inside the data.
    private const int GuardBefore = 256 * 1024;
    private const int GuardAfter = 1024 * 1024;
    /// <summary>
    /// The glyph asked for is depth 0, so depth 8 still passes and 9 fails. This limit is also what
    /// ends a cycle: a glyph that contains itself keeps descending until it is refused.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>
    /// The caller's own array, not a copy. Checks read it instead of the native block because array
    /// indexing is bounds-checked; it must not change after Open, or the two would disagree.
    /// </summary>
    private readonly byte[] _bytes;
    private byte* _block;
    private readonly Dictionary<int, bool> _drawable = new();
    /// <summary>
    /// An offset of -1 means no glyph location table is in use, and IsDrawable then skips the
    /// composite check. Open sets all four together.
    /// </summary>
    private int _locaOffset = -1, _glyfOffset, _glyfLength, _locaFormat;

    private FontData(byte[] bytes)
    {
        _bytes = bytes;
        // Zeroed memory matters: a read that strays into a guard band sees zeros, not leftover
        // heap contents.
        _block = (byte*)NativeMemory.AllocZeroed((nuint)(GuardBefore + bytes.Length + GuardAfter));
        bytes.CopyTo(new Span<byte>(_block + GuardBefore, bytes.Length));
    }

    /// <summary>
    /// Address of file offset 0. Offsets in the font count from here, so a displacement down to
    /// -262144 still lands inside the block.
    /// </summary>
    public byte* Data => _block + GuardBefore;
    public int NumGlyphs { get; private set; }

    /// <summary>Loads a face, or throws <see cref="FontLoadException"/> naming what is damaged.</summary>
    public static (FontData Data, stbtt_fontinfo Info) Open(byte[] bytes, int faceOffset, string name)
    {
        // Each check relies on the one before: the table ranges must lie in the file before any
        // table is read, and the tables must pass before the reader sees them.
        var tables = ReadTables(bytes, faceOffset) ?? throw Damaged(name, "tables outside the file");
        string? problem = CheckBeforeInit(bytes, tables);
        if (problem != null)
            throw Damaged(name, problem);
        // Native memory is owned from here on, so every later failure has to pass through the
        // outer catch.
        var data = new FontData(bytes);
        var info = new stbtt_fontinfo();
        try
        {
            int ok;
            try
            {
                ok = stbtt_InitFont(info, data.Data, faceOffset);
            }
            catch (Exception e)
            {
                // Whatever the reader throws is turned into the one exception type that callers of
                // Open are told to expect.
                throw Damaged(name, e.Message);
            }
            if (ok == 0)
                throw Damaged(name, "missing tables or unsupported outlines");
            problem = data.CheckAfterInit(info, tables);
            if (problem != null)
                throw Damaged(name, problem);
        }
        catch
        {
            // The caller never receives the object when loading fails, so the block must be freed
            // here.
            data.Dispose();
            throw;
        }
        data.NumGlyphs = info.numGlyphs;
        // Glyph locations are kept only when the reader did not pick CFF outlines; for those the
        // fields stay at -1.
        if (tables.TryGetValue("loca", out var loca) && tables.TryGetValue("glyf", out var glyf) && info.cff.size == 0)
        {
            data._locaOffset = loca.Offset;
            data._glyfOffset = glyf.Offset;
            data._glyfLength = glyf.Length;
            data._locaFormat = BE16(bytes, tables["head"].Offset + 50);
        }
        return (data, info);
    }

    private static FontLoadException Damaged(string name, string what) => new($"'{name}' is damaged ({what})");

    private static int BE16(byte[] d, int at) => d[at] << 8 | d[at + 1];
    /// <summary>
    /// The cast to uint keeps values with the top bit set positive: FF 00 00 00 gives 4278190080,
    /// not a negative number.
    /// </summary>
    private static uint BE32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    /// <summary>
    /// Maps each tag to its range, or returns null if the directory or any table leaves the file.
    /// Table offsets count from the start of the file, not from the face, which matters when one
    /// file holds several faces.
    /// </summary>
    private static Dictionary<string, (int Offset, int Length)>? ReadTables(byte[] d, int offset)
    {
        if (offset < 0 || offset + 12 > d.Length)
            return null;
        int numTables = BE16(d, offset + 4);
        if (numTables == 0 || offset + 12 + 16 * numTables > d.Length)
            return null;
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int t = 0; t < numTables; t++)
        {
            int rec = offset + 12 + 16 * t;
            uint at = BE32(d, rec + 8), len = BE32(d, rec + 12);
            // Added as 64-bit values, because a 32-bit sum could wrap: offset FFFFFFFF plus length
            // 1 would look like 0. Passing this test also makes the casts to int below lossless.
            if ((ulong)at + len > (ulong)d.Length)
                return null;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            // When a tag is repeated, its first record is kept.
            tables.TryAdd(tag, ((int)at, (int)len));
        }
        return tables;
    }

    /// <summary>
    /// Returns the first problem found, or null when all checks pass.
    /// </summary>
    private static string? CheckBeforeInit(byte[] d, Dictionary<string, (int Offset, int Length)> t)
    {
        // The minimum lengths cover the fixed fields read below, such as head + 50, hhea + 34 and
        // maxp + 4, so this loop must stay first.
        foreach (var (tag, min) in new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("maxp", 6) })
        {
            if (!t.TryGetValue(tag, out var table) || table.Length < min)
                return $"no usable {tag} table";
        }
        int numGlyphs = BE16(d, t["maxp"].Offset + 4);
        if (numGlyphs == 0)
            return "no glyphs";
        int numLong = BE16(d, t["hhea"].Offset + 34);
        // Glyphs with a full metric take 4 bytes, the remaining ones 2. With 100 glyphs and 3 full
        // metrics that is 12 + 194 = 206 bytes.
        long hmtxNeeded = 4L * Math.Min(numLong, numGlyphs) + 2L * Math.Max(0, numGlyphs - numLong);
        if (numLong == 0 || t["hmtx"].Length < hmtxNeeded)
            return "horizontal metrics shorter than the glyph count";
        var cmap = t["cmap"];
        if (cmap.Length < 4 + 8 * BE16(d, cmap.Offset + 2))
            return "character map records outside the table";

        if (t.TryGetValue("loca", out var loca) && t.TryGetValue("glyf", out var glyf) && !t.ContainsKey("CFF "))
        {
            int format = BE16(d, t["head"].Offset + 50);
            if (format > 1)
                return "unknown glyph location format";
            int entry = format == 0 ? 2 : 4;
            // One entry more than there are glyphs, since glyph g runs from entry g to entry g +
            // 1. The loop below therefore includes numGlyphs itself.
            if (loca.Length < (long)(numGlyphs + 1) * entry)
                return "glyph locations shorter than the glyph count";
            for (int g = 0; g <= numGlyphs; g++)
            {
                // The short format stores half the offset, so a stored 256 means byte 512. An
                // offset equal to the table length is allowed: it is where a last glyph ends.
                long at = format == 0 ? 2L * BE16(d, loca.Offset + 2 * g) : BE32(d, loca.Offset + 4 * g);
                if (at > glyf.Length)
                    return "glyph outside the glyph table";
            }
        }
        if (t.TryGetValue("CFF ", out var cffTable) && !CffOffsetsInBounds(d, cffTable.Offset, cffTable.Length))
            return "outline data outside the CFF table";
        if (t.TryGetValue("GPOS", out var gpos) && !PairClassTablesInBounds(d, gpos.Offset, gpos.Offset + gpos.Length))
            return "pair positioning tables outside the file";
        return null;
    }

    // The reader takes the CFF table's 32-bit offsets (char strings, private dictionaries, font dictionaries)
    // without bounds: every structure they lead to must lie inside the table.
    private static bool CffOffsetsInBounds(byte[] d, int start, int length)
    {
        int end = start + length;
        if (length < 4) return false;
        // Byte 2 of the header is its size. The name, top dictionary, string and global subroutine
        // indexes follow back to back, so each one's end is the next one's start.
        int pos = start + d[start + 2];
        if (!Index(d, pos, end, out int nameEnd)) return false;
        if (!Index(d, nameEnd, end, out int topEnd) || !IndexItem(d, nameEnd, 0, out int topStart, out int topStop)) return false;
        if (!Index(d, topEnd, end, out int stringsEnd)) return false;
        if (!Index(d, stringsEnd, end, out _)) return false;  // global subroutines
        if (!Dict(d, topStart, topStop, out var top)) return false;
        // The char strings are required; the font dictionary entries below are optional. Offsets
        // in the top dictionary count from the start of the CFF table.
        if (!top.TryGetValue(17, out var charStrings) || !Index(d, start + (int)charStrings[0], end, out _)) return false;
        // Only the start can be tested here; CheckAfterInit later limits the size to what is left
        // of the table.
        if (top.TryGetValue(0x0C25, out var fdSelect) && (fdSelect[0] < 0 || fdSelect[0] >= length)) return false;
        if (top.TryGetValue(0x0C24, out var fdArray))
        {
            int at = start + (int)fdArray[0];
            if (!Index(d, at, end, out _)) return false;
            int count = BE16(d, at);
            for (int i = 0; i < count; i++)
            {
                // Each font dictionary may carry its own private dictionary, so one bad entry
                // refuses the whole font.
                if (!IndexItem(d, at, i, out int fs, out int fe) || !Dict(d, fs, fe, out var fontDict) || !PrivateOk(d, start, end, fontDict))
                    return false;
            }
        }
        return PrivateOk(d, start, end, top);
    }

    private static bool PrivateOk(byte[] d, int cff, int end, Dictionary<int, double[]> dict)
    {
        if (!dict.TryGetValue(18, out var priv))
            return true;
        if (priv.Length < 2 || priv[0] < 0 || priv[1] < 0) return false;
        // The operands are size, then offset from the table start, but the subroutine offset
        // counts from the private dictionary itself. Size 40 at offset 2000 covers 2000 to 2040,
        // and a subroutine offset of 40 then means 2040.
        long ps = cff + (long)priv[1], pe = ps + (long)priv[0];
        if (pe > end || !Dict(d, (int)ps, (int)pe, out var privDict)) return false;
        return !privDict.TryGetValue(19, out var subrs) || Index(d, (int)(ps + (long)subrs[0]), end, out _);
    }

    private static bool InRange(long at, long n, int end) => at >= 0 && at + n <= end;

    // A CFF INDEX at pos: where it ends, if all of it lies before end.
    private static bool Index(byte[] d, int pos, int end, out int next)
    {
        next = 0;
        if (!InRange(pos, 2, end)) return false;
        int count = BE16(d, pos);
        // An empty index is just its two-byte count, with no offset size or offsets after it.
        if (count == 0) { next = pos + 2; return true; }
        if (!InRange(pos, 3, end)) return false;
        int offSize = d[pos + 2];
        if (offSize is < 1 or > 4 || !InRange(pos + 3, (long)(count + 1) * offSize, end)) return false;
        long last = ReadOffset(d, pos + 3 + count * offSize, offSize);
        // Offsets start at 1, so they are based on the byte before the data. For pos 100, count 2
        // and one-byte offsets, the offsets fill 103 to 105, the base is 105, and a last offset of
        // 11 ends the index at 116.
        long dataStart = pos + 3 + (long)(count + 1) * offSize - 1;
        if (last < 1 || dataStart + last > end) return false;
        next = (int)(dataStart + last);
        return true;
    }

    /// <summary>
    /// Finds the byte range of item i. Index must have accepted pos first, because the count and
    /// offsets are read here without a range check. Index tests only the last offset, so the order
    /// of this item's two is tested here.
    /// </summary>
    private static bool IndexItem(byte[] d, int pos, int i, out int itemStart, out int itemEnd)
    {
        itemStart = itemEnd = 0;
        int count = BE16(d, pos);
        // Asking for item 0 of an empty index fails, which is how a table without a top dictionary
        // is refused.
        if (i >= count) return false;
        int offSize = d[pos + 2];
        long dataStart = pos + 3 + (long)(count + 1) * offSize - 1;
        long a = ReadOffset(d, pos + 3 + i * offSize, offSize), b = ReadOffset(d, pos + 3 + (i + 1) * offSize, offSize);
        if (a < 1 || b < a) return false;
        itemStart = (int)(dataStart + a);
        itemEnd = (int)(dataStart + b);
        return itemEnd <= d.Length;
    }

    private static long ReadOffset(byte[] d, int at, int size)
    {
        long v = 0;
        // Big-endian, 1 to 4 bytes: 01 2C gives 300. The long result keeps a four-byte value from
        // turning negative.
        for (int k = 0; k < size; k++) v = v << 8 | d[at + k];
        return v;
    }

    // Operands by operator (two-byte operators as 0x0C00 | second byte).
    private static bool Dict(byte[] d, int pos, int end, out Dictionary<int, double[]> dict)
    {
        dict = new Dictionary<int, double[]>();
        var operands = new List<double>();
        while (pos < end)
        {
            // The first byte selects the form. Up to 21 it is an operator that takes the operands
            // gathered so far; otherwise it begins a number: 139 alone is 0, 247 then 0 is 108,
            // 251 then 0 is -108. Unassigned first bytes refuse the dictionary.
            int b0 = d[pos];
            if (b0 <= 21)
            {
                int op = b0;
                pos++;
                if (b0 == 12)
                {
                    if (pos >= end) return false;
                    op = 0x0C00 | d[pos++];
                }
                // An operator without operands is stored with a single 0, so callers can read
                // element 0 without checking the length.
                if (operands.Count == 0) operands.Add(0);
                // A repeated operator replaces the earlier one.
                dict[op] = operands.ToArray();
                operands.Clear();
            }
            else if (b0 == 28) { if (pos + 3 > end) return false; operands.Add((short)(d[pos + 1] << 8 | d[pos + 2])); pos += 3; }
            else if (b0 == 29) { if (pos + 5 > end) return false; operands.Add((int)BE32(d, pos + 1)); pos += 5; }
            else if (b0 == 30)
            {
                // A real number: skip its nibbles; no offset is a real.
                pos++;
                while (pos < end && (d[pos] & 0x0F) != 0x0F && (d[pos] & 0xF0) != 0xF0) pos++;
                pos++;
                // The 0 keeps the operands after a real number at their right positions.
                operands.Add(0);
            }
            else if (b0 is >= 32 and <= 246) { operands.Add(b0 - 139); pos++; }
            else if (b0 is >= 247 and <= 250) { if (pos + 2 > end) return false; operands.Add((b0 - 247) * 256 + d[pos + 1] + 108); pos += 2; }
            else if (b0 is >= 251 and <= 254) { if (pos + 2 > end) return false; operands.Add(-(b0 - 251) * 256 - d[pos + 1] - 108); pos += 2; }
            else return false;
            if (operands.Count > 48) return false;
        }
        return true;
    }

    // Class-based pair tables are indexed by class1 * class2Count: a product of two file values.
    private static bool PairClassTablesInBounds(byte[] d, int gpos, int end)
    {
        // Limits are those of the whole file; the default n of 2 covers one 16-bit value.
        bool In(long at, long n = 2) => at >= 0 && at + n <= d.Length;
        if (!In(gpos + 8)) return false;
        int lookupList = gpos + BE16(d, gpos + 8);
        if (!In(lookupList)) return true;  // the reader then finds nothing usable
        int lookupCount = BE16(d, lookupList);
        for (int i = 0; i < lookupCount; i++)
        {
            if (!In(lookupList + 2 + 2 * i)) return false;
            int lookup = lookupList + BE16(d, lookupList + 2 + 2 * i);
            if (!In(lookup, 6)) return false;
            // Only lookups of type 2, pair adjustment, are followed; others are passed over.
            if (BE16(d, lookup) != 2) continue;
            int subCount = BE16(d, lookup + 4);
            for (int s = 0; s < subCount; s++)
            {
                if (!In(lookup + 6 + 2 * s)) return false;
                int sub = lookup + BE16(d, lookup + 6 + 2 * s);
                if (!In(sub, 16)) return false;
                // Only format 2 has the class matrix; other formats have no such product to test.
                if (BE16(d, sub) != 2) continue;
                long class1Count = BE16(d, sub + 12), class2Count = BE16(d, sub + 14);
                // Each class pair takes 2 bytes after a 16-byte header: 40 by 50 classes need 16 +
                // 4000 bytes. The counts are long because the product of two 16-bit values can
                // overflow an int.
                if (sub + 16 + 2 * class1Count * class2Count > d.Length) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Has to run after the reader is initialised, since it tests what the reader selected. It also
    /// changes info by correcting the CFF sizes.
    /// </summary>
    private string? CheckAfterInit(stbtt_fontinfo info, Dictionary<string, (int Offset, int Length)> t)
    {
        // The character map the reader chose: its 32-bit offset and its counts must stay inside the data.
        long m = info.index_map;
        long len = _bytes.Length;
        if (m <= 0 || m + 4 > len) return "character map outside the file";
        int format = BE16(_bytes, (int)m);
        switch (format)
        {
            case 0:
                if (m + BE16(_bytes, (int)m + 2) > len) return "character map outside the file";
                break;
            case 4:
                {
                    if (m + 14 > len) return "character map outside the file";
                    int segCount = BE16(_bytes, (int)m + 6) >> 1;
                    int searchRange = BE16(_bytes, (int)m + 8) >> 1;
                    int entrySelector = BE16(_bytes, (int)m + 10);
                    int rangeShift = BE16(_bytes, (int)m + 12) >> 1;
                    // Four 2-byte arrays per segment plus 16 fixed bytes must fit. The search
                    // fields steer the reader's binary search: 39 segments normally give 32 and 7
                    // after halving, which add up to exactly 39, and a larger sum could step past
                    // the last segment.
                    if (m + 16 + 8L * segCount > len || searchRange + rangeShift > segCount || entrySelector > 16)
                        return "character map search values do not match its segments";
                    break;
                }
            case 6:
                if (m + 10 > len || m + 10 + 2L * BE16(_bytes, (int)m + 8) > len) return "character map outside the file";
                break;
            case 12:
            case 13:
                // The first test makes the group count readable before the second uses it. Groups
                // take 12 bytes each, multiplied as 64-bit because the count is a full 32-bit
                // value.
                if (m + 16 > len || m + 16 + 12L * BE32(_bytes, (int)m + 12) > len) return "character map outside the file";
                break;
        }

        if (info.cff.size != 0)
        {
            var cff = t["CFF "];
            byte* start = Data + cff.Offset, stop = start + cff.Length;
            // A size of 0 marks a part the font does not have, which is accepted.
            bool Inside(stbtt__buf b) => b.size == 0 || (b.data >= start && b.data + b.size <= stop);
            if (!Inside(info.charstrings) || !Inside(info.gsubrs) || !Inside(info.subrs) || !Inside(info.fontdicts))
                return "outline data outside the CFF table";
            if (info.fdselect.size != 0 && (info.fdselect.data < start || info.fdselect.data >= stop))
                return "outline data outside the CFF table";
            // Later look-ups (per-font private dictionaries) are bounded by these sizes: make them the real ones.
            info.cff.size = cff.Length;
            if (info.fdselect.size != 0)
                info.fdselect.size = (int)(stop - info.fdselect.data);
        }
        return null;
    }

    /// <summary>Whether drawing a glyph is safe: a composite glyph must not refer to itself, too deeply or outside the font.</summary>
    public bool IsDrawable(int glyph)
    {
        if (glyph < 0 || glyph >= NumGlyphs)
            return false;
        if (_locaOffset < 0)
            return true;
        // Only glyphs asked for directly are remembered; components are walked again for each
        // composite that uses them.
        if (_drawable.TryGetValue(glyph, out bool ok))
            return ok;
        ok = CompositeOk(glyph, 0);
        _drawable[glyph] = ok;
        return ok;
    }

    private bool CompositeOk(int glyph, int depth)
    {
        if (glyph < 0 || glyph >= NumGlyphs || depth > MaxCompositeDepth)
            return false;
        long start = _locaFormat == 0 ? 2L * BE16(_bytes, _locaOffset + 2 * glyph) : BE32(_bytes, _locaOffset + 4 * glyph);
        long end = _locaFormat == 0 ? 2L * BE16(_bytes, _locaOffset + 2 * glyph + 2) : BE32(_bytes, _locaOffset + 4 * glyph + 4);
        // Equal neighbouring locations are how a font marks a glyph without an outline, such as a
        // space.
        if (end <= start)
            return true;  // empty glyph
        long at = _glyfOffset + start;
        long limit = _glyfOffset + Math.Min(end, _glyfLength);
        // The glyph header is 10 bytes: the contour count and four bounding box values.
        if (at + 10 > limit)
            return false;
        // The cast to short matters: FFFF must read as -1, the mark of a composite glyph, and not
        // as 65535 contours.
        short contours = (short)BE16(_bytes, (int)at);
        if (contours >= 0)
            return true;
        long comp = at + 10;
        while (true)
        {
            // Each component takes at least 6 bytes, so this test also ends the loop when the data
            // never signals a last component.
            if (comp + 4 > limit)
                return false;
            int flags = BE16(_bytes, (int)comp);
            int child = BE16(_bytes, (int)comp + 2);
            if (!CompositeOk(child, depth + 1))
                return false;
            // Component length depends on the flags: arguments take 4 bytes with bit 1, else 2;
            // then a scale adds 2, two scales 4, a matrix 8. Flags 29 hex give 4 + 4 + 2 = 10
            // bytes, with another component following.
            comp += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) comp += 2;
            else if ((flags & 0x40) != 0) comp += 4;
            else if ((flags & 0x80) != 0) comp += 8;
            if ((flags & 0x20) == 0)
                return true;
        }
    }

    public void Dispose()
    {
        // The null test makes a second call harmless, where freeing the block twice would corrupt
        // the heap.
        if (_block != null)
        {
            NativeMemory.Free(_block);
            _block = null;
        }
    }
}
