/*
 * Collects the code points a font file can show by walking its big-endian tables. Read checks the
 * header, finds the character map in the table directory, ranks its subtables and hands the best
 * one to ReadFormat4 or ReadFormat12. Both add to the same set and leave out code points that map
 * to glyph 0, the missing glyph.
 */
using System.Buffers.Binary;

namespace Lockbox.Desktop.Drawing;

/// <summary>Reads which code points a TrueType/OpenType font maps to glyphs (its cmap, formats 4 and 12).</summary>
public static class TrueTypeCmap
{
    /// <summary>Every code point the font has a glyph for. Throws <see cref="FormatException"/> for a file that is not a font.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new FormatException("too short for a font file");
        uint tag = U32(font, 0);
        if (tag == 0x74746366) throw new FormatException("a font collection (.ttc); raylib reads single fonts only");
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new FormatException("not a TrueType/OpenType font");
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (U32(font, rec) == 0x636D6170) { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0) throw new FormatException("the font has no character map");

        int count = U16(font, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int offset = cmap + (int)U32(font, rec + 4);
            int format = U16(font, offset);
            // Format 12 ranks highest because it reaches beyond 0xFFFF, where format 4 stops.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Unsupported subtables rank -1 and never beat the starting value; among equals the
            // first wins.
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new FormatException("the font has no Unicode character map");
        var result = new HashSet<int>();
        if (U16(font, best) == 12) ReadFormat12(font, best, result); else ReadFormat4(font, best, result);
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int at, HashSet<int> into)
    {
        int segs = U16(f, at + 6) / 2;
        // Two padding bytes follow the end codes. With 5 segments and at = 0, the arrays start at
        // 14, 26, 36 and 46.
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            short delta = (short)U16(f, deltas + s * 2);
            int rangeOffset = U16(f, ranges + s * 2);
            // 0xFFFF is left out, as the format ends with a closing segment there.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts in bytes from this segment's own range entry: segment 1,
                    // offset 8 and the fourth character give ranges + 2 + 8 + 6. A stored 0 means
                    // no glyph, so delta is not added to it.
                    int addr = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(f, addr);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int at, HashSet<int> into)
    {
        uint groups = U32(f, at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // The cap keeps results within Unicode and stops c from wrapping round when end is the
            // largest uint. Glyphs count up with the code, so a group starting at glyph 0 loses
            // only its first character.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException when an offset from the file leads outside the
    /// data.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
