using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using Pinwheel.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib.Text;

/// <summary>
/// One TrueType or OpenType file, mapped into memory: its vertical metrics (from its "hhea" table, as raylib's
/// rasterizer scales by them) and glyph images through raylib (CPU only, any thread). Mapped rather than read, so a
/// face costs only the pages its glyphs touch, shared with the page cache (the Chinese face is 4 MB, mostly unused).
/// Only the machine's own font files are opened here; they are replaced, never rewritten in place.
/// </summary>
sealed unsafe class FontFile
{
    readonly MemoryMappedViewAccessor _view;
    readonly int _length;
    readonly short _ascender, _descender, _lineGap;
    readonly int _unitsPerEm;

    FontFile(string path, MemoryMappedViewAccessor view, int length, short ascender, short descender, short lineGap, int unitsPerEm)
    {
        Path = path;
        _view = view;
        _length = length;
        _ascender = ascender;
        _descender = descender;
        _lineGap = lineGap;
        _unitsPerEm = unitsPerEm;
    }

    public string Path { get; }

    /// <summary>The em square as a share of the pixel size raylib renders at (which spans ascent to descent).</summary>
    public float EmPerPixelSize => (float)_unitsPerEm / (_ascender - _descender);

    /// <returns>Null (with a warning) when the file cannot be read or is no font raylib can use.</returns>
    public static FontFile? Open(string path)
    {
        try
        {
            long length = new FileInfo(path).Length;
            if (length is 0 or > int.MaxValue) return NotAFont(path);
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            // The view stays mapped as long as the face lives: raylib reads glyphs from it whenever text needs them.
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            bool headers;
            short ascender, descender, lineGap;
            int unitsPerEm;
            byte* data = Acquire(view);
            try { headers = TryReadHeaders(new ReadOnlySpan<byte>(data, (int)length), out ascender, out descender, out lineGap, out unitsPerEm); }
            finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
            if (!headers || ascender - descender <= 0 || unitsPerEm <= 0)
            {
                view.Dispose();
                return NotAFont(path);
            }
            return new FontFile(path, view, (int)length, ascender, descender, lineGap, unitsPerEm);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("TEXT", $"font file '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    static byte* Acquire(MemoryMappedViewAccessor view)
    {
        byte* data = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
        return data + view.PointerOffset;
    }

    static FontFile? NotAFont(string path)
    {
        Log.Warning("TEXT", $"'{path}' is not a font file with horizontal metrics; it is not used");
        return null;
    }

    float Scale(int pixelSize) => (float)pixelSize / (_ascender - _descender);

    /// <summary>Raylib measures glyph tops from this line, rounded down as it does.</summary>
    int AscentPixels(int pixelSize) => (int)(_ascender * Scale(pixelSize));

    public FontLineMetrics LineMetrics(int pixelSize)
    {
        float scale = Scale(pixelSize);
        return new FontLineMetrics(_ascender * scale, -_descender * scale, (_ascender - _descender + _lineGap) * scale);
    }

    /// <summary>Renders the characters; null entries for those the file has no glyph for.</summary>
    public unsafe GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        var result = new GlyphBitmap?[codepoints.Length];
        if (codepoints.IsEmpty) return result;
        int ascent = AscentPixels(pixelSize);
        byte* data = Acquire(_view);
        try
        {
            fixed (int* cps = codepoints)
            {
                var glyphs = RL.LoadFontData(data, _length, pixelSize, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) return result;
                try
                {
                    for (int i = 0; i < codepoints.Length; i++)
                    {
                        var g = glyphs[i];
                        if (g.Image.Data == null) continue;
                        result[i] = ToBitmap(g, ascent);
                    }
                }
                finally { RL.UnloadFontData(glyphs, codepoints.Length); }
            }
        }
        finally { _view.SafeMemoryMappedViewHandle.ReleasePointer(); }
        return result;
    }

    static unsafe GlyphBitmap ToBitmap(GlyphInfo g, int ascent)
    {
        int w = g.Image.Width, h = g.Image.Height;
        var coverage = new ReadOnlySpan<byte>(g.Image.Data, w * h).ToArray();
        // Blank glyphs (the space comes as a blank box) take no room in the atlas.
        if (Array.TrueForAll(coverage, b => b == 0)) return new GlyphBitmap(0, 0, [], 0, 0, g.AdvanceX);
        return new GlyphBitmap(w, h, coverage, g.OffsetX, ascent - g.OffsetY, g.AdvanceX);
    }

    // The "hhea" table's ascender, descender and line gap, and the "head" table's units per em.
    static bool TryReadHeaders(ReadOnlySpan<byte> data, out short ascender, out short descender, out short lineGap, out int unitsPerEm)
    {
        ascender = descender = lineGap = 0;
        unitsPerEm = 0;
        var hhea = FindTable(data, "hhea"u8, 10);
        var head = FindTable(data, "head"u8, 20);
        if (hhea < 0 || head < 0) return false;
        ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        lineGap = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 8)..]);
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        return true;
    }

    /// <returns>The table's offset, or -1 when it is missing or shorter than <paramref name="minLength"/>.</returns>
    static int FindTable(ReadOnlySpan<byte> data, ReadOnlySpan<byte> tag, int minLength)
    {
        if (data.Length < 12) return -1;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + t * 16;
            if (record + 16 > data.Length) return -1;
            if (!data.Slice(record, 4).SequenceEqual(tag)) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            return offset + minLength <= data.Length ? (int)offset : -1;
        }
        return -1;
    }
}
