/*
 * Keeps the glyph bitmaps in memory and packs them left to right, shelf by shelf, into a coverage
 * array that Upload copies to the texture. Add returns a slot that stays the same when the atlas
 * grows, while Glyph works out texture coordinates from the current place and size. Growing raises
 * Version, as coordinates read earlier are then stale, and Upload must follow before the texture
 * matches the new ones.
 */
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// Packs glyph images into rows (shelves) of one coverage texture, one pixel apart. When a glyph does not
/// fit, the atlas doubles (up to 4096 on a side) and packs every glyph again.
/// </summary>
sealed class FontAtlas : IDisposable
{
    const int MaxSize = 4096;
    const int Gap = 1;

    /// <summary>
    /// Parallel to _places: a slot is the index into both. The bitmaps are kept so that they can be
    /// packed again.
    /// </summary>
    readonly List<GlyphBitmap> _bitmaps = new();
    readonly List<(int X, int Y)> _places = new();
    int _width = 256, _height = 256;
    int _shelfX, _shelfY, _shelfHeight;
    byte[] _coverage;
    bool _dirty;

    public FontAtlas(string name)
    {
        _coverage = new byte[_width * _height];
        Texture = new Texture2D(_width, _height, TextureFormat.Alpha8) { Name = $"{name} glyphs" };
        Texture.FilterMode = FilterMode.Bilinear;
    }

    public Texture2D Texture { get; }
    public int Version { get; private set; }

    public int Add(GlyphBitmap bitmap)
    {
        _bitmaps.Add(bitmap);
        (int X, int Y) place;
        while (!TryPlace(bitmap, out place))
        {
            if (_width >= MaxSize && _height >= MaxSize)
            {
                // Takes back the bitmap added above, which got no place, so that both lists stay
                // equally long.
                _bitmaps.RemoveAt(_bitmaps.Count - 1);
                throw new InvalidOperationException($"the glyph atlas is full at {MaxSize}x{MaxSize} pixels");
            }
            GrowAndRepack();
        }
        _places.Add(place);
        Blit(bitmap, place);
        return _bitmaps.Count - 1;
    }

    public Glyph Glyph(int slot)
    {
        var b = _bitmaps[slot];
        var (x, y) = _places[slot];
        var uv = new Rect((float)x / _width, (float)y / _height, (float)b.Width / _width, (float)b.Height / _height);
        return new Glyph(b.Left, b.Top, b.Width, b.Height, b.Advance, uv, b.NeedsEmboldening);
    }

    public void Upload()
    {
        if (!_dirty) return;
        if (Texture.Width != _width || Texture.Height != _height) Texture.Reinitialize(_width, _height);
        Texture.LoadRawTextureData(_coverage);
        _dirty = false;
    }

    bool TryPlace(GlyphBitmap b, out (int X, int Y) place)
    {
        place = default;
        if (b.Width + Gap > _width) return false;
        if (_shelfX + b.Width + Gap > _width)
        {
            // The shelf is as high as its tallest glyph plus the gap, so the next one starts clear
            // of it.
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + b.Height + Gap > _height) return false;
        place = (_shelfX, _shelfY);
        _shelfX += b.Width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, b.Height + Gap);
        return true;
    }

    // Doubles the shorter side and packs every glyph but the one being added again.
    void GrowAndRepack()
    {
        // Equal sides double the width first: 256x256, 512x256, 512x512.
        if (_height < _width) _height *= 2; else _width *= 2;
        _coverage = new byte[_width * _height];
        _places.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Version++;
        // The last bitmap is the one Add is still placing; its loop tries that one again after
        // this.
        for (int i = 0; i < _bitmaps.Count - 1; i++)
        {
            if (!TryPlace(_bitmaps[i], out var place)) throw new InvalidOperationException("glyphs that fitted no longer fit a larger atlas");
            _places.Add(place);
            Blit(_bitmaps[i], place);
        }
    }

    // Texture rows run bottom up; glyph rows top down.
    void Blit(GlyphBitmap b, (int X, int Y) place)
    {
        // A glyph 10 rows high placed at Y 20 puts its top row 0 in texture row 29 and its row 9
        // in row 20.
        for (int row = 0; row < b.Height; row++)
            b.Coverage.AsSpan(row * b.Width, b.Width).CopyTo(_coverage.AsSpan((place.Y + b.Height - 1 - row) * _width + place.X));
        _dirty = true;
    }

    public void Dispose() => Texture.Dispose();
}
