namespace Pinwheel.Rendering;

/// <summary>
/// A 2D picture with an optional readable copy in memory. Pixel (0, 0) is the bottom-left corner; the
/// memory copy is RGBA, bottom row first, whatever <see cref="Format"/> says; raw data follows the format.
/// </summary>
public sealed class Texture2D : Texture
{
    int _width, _height;
    byte[]? _rgba;
    IGraphicsDevice? _device;
    DeviceTexture _deviceTexture;
    bool _uploadPending = true;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        _ = TextureFormatInfo.BytesPerPixel(format);
        _width = width; _height = height;
        Format = format;
        HasMipmaps = mipmaps;
        _rgba = new byte[width * height * 4];
    }

    public override int Width => _width;
    public override int Height => _height;
    public TextureFormat Format { get; private set; }
    public bool HasMipmaps { get; }
    public int MipmapCount => HasMipmaps ? 1 + (int)Math.Floor(Math.Log2(Math.Max(_width, _height))) : 1;

    /// <summary>True while the pixels are kept in memory (pixel reads and writes, raw data, PNG encoding).</summary>
    public bool IsReadable => _rgba != null;

    /// <summary>Decodes a PNG or JPEG picture into this texture, which takes the picture's size.</summary>
    /// <returns>False, leaving the texture as it was, when the data cannot be decoded.</returns>
    public bool LoadImage(ReadOnlySpan<byte> data, bool markNonReadable = false)
    {
        ThrowIfDisposed();
        DecodedImage image;
        try { image = ImageCodecs.Decode(data); }
        catch (InvalidDataException) { return false; }
        _width = image.Width; _height = image.Height;
        _rgba = image.RowsBottomUp();
        if (TextureFormatInfo.BytesPerPixel(Format) != 4) Format = TextureFormat.RGBA32;
        Apply(true, markNonReadable);
        return true;
    }

    /// <summary>The same for an array: the form scripts can pass (a downloaded body, a text asset's bytes).</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false) => LoadImage(data.AsSpan(), markNonReadable);

    /// <summary>Creates a texture from PNG or JPEG bytes, or returns null when they cannot be decoded.</summary>
    public static Texture2D? FromImage(ReadOnlySpan<byte> data, bool readable = true, string name = "")
    {
        var texture = new Texture2D(2, 2) { Name = name };
        if (texture.LoadImage(data, !readable)) return texture;
        DestroyImmediate(texture);
        return null;
    }

    /// <summary>Encodes the pixels as PNG (top row first, as PNG wants).</summary>
    public byte[] EncodeToPng() => PngCodec.Encode(_width, _height, FlipRows(RequireReadable(), _width, _height));

    public Color GetPixel(int x, int y)
    {
        var p = RequireReadable();
        int i = PixelIndex(x, y);
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var p = RequireReadable();
        if (x < 0 || y < 0 || x >= _width || y >= _height) return;
        Color32 c = color;
        int i = (y * _width + x) * 4;
        p[i] = c.R; p[i + 1] = c.G; p[i + 2] = c.B; p[i + 3] = c.A;
        _uploadPending = true;
    }

    /// <summary>All pixels, bottom row first.</summary>
    public Color32[] GetPixels32()
    {
        var p = RequireReadable();
        var result = new Color32[_width * _height];
        for (int i = 0; i < result.Length; i++) result[i] = new Color32(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        return result;
    }

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        var p = RequireReadable();
        if (pixels.Length != _width * _height)
            throw new ArgumentException($"{pixels.Length} pixels given for a {_width}x{_height} texture");
        for (int i = 0; i < pixels.Length; i++)
        {
            p[i * 4] = pixels[i].R; p[i * 4 + 1] = pixels[i].G; p[i * 4 + 2] = pixels[i].B; p[i * 4 + 3] = pixels[i].A;
        }
        _uploadPending = true;
    }

    /// <summary>The pixels in the format's byte order (ARGB32: A, R, G, B), bottom row first.</summary>
    public byte[] GetRawTextureData()
    {
        var p = RequireReadable();
        int n = _width * _height, bpp = TextureFormatInfo.BytesPerPixel(Format);
        var raw = new byte[n * bpp];
        for (int i = 0; i < n; i++)
        {
            int s = i * 4, d = i * bpp;
            switch (Format)
            {
                case TextureFormat.RGBA32: raw[d] = p[s]; raw[d + 1] = p[s + 1]; raw[d + 2] = p[s + 2]; raw[d + 3] = p[s + 3]; break;
                case TextureFormat.ARGB32: raw[d] = p[s + 3]; raw[d + 1] = p[s]; raw[d + 2] = p[s + 1]; raw[d + 3] = p[s + 2]; break;
                case TextureFormat.RGB24: raw[d] = p[s]; raw[d + 1] = p[s + 1]; raw[d + 2] = p[s + 2]; break;
                case TextureFormat.Alpha8: raw[d] = p[s + 3]; break;
            }
        }
        return raw;
    }

    /// <summary>Replaces the pixels from data in the format's byte order, bottom row first.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> raw)
    {
        ThrowIfDisposed();
        int n = _width * _height, bpp = TextureFormatInfo.BytesPerPixel(Format);
        if (raw.Length != n * bpp)
            throw new ArgumentException($"{raw.Length} bytes given; a {_width}x{_height} {Format} texture needs {n * bpp}");
        var p = _rgba ??= new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            int d = i * 4, s = i * bpp;
            switch (Format)
            {
                case TextureFormat.RGBA32: p[d] = raw[s]; p[d + 1] = raw[s + 1]; p[d + 2] = raw[s + 2]; p[d + 3] = raw[s + 3]; break;
                case TextureFormat.ARGB32: p[d] = raw[s + 1]; p[d + 1] = raw[s + 2]; p[d + 2] = raw[s + 3]; p[d + 3] = raw[s]; break;
                case TextureFormat.RGB24: p[d] = raw[s]; p[d + 1] = raw[s + 1]; p[d + 2] = raw[s + 2]; p[d + 3] = 255; break;
                case TextureFormat.Alpha8: p[d] = p[d + 1] = p[d + 2] = 255; p[d + 3] = raw[s]; break;
            }
        }
        _uploadPending = true;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        _width = width; _height = height;
        _rgba = new byte[width * height * 4];
        _uploadPending = true;
    }

    /// <summary>Copies pixels of the active render target (a render texture, or the back buffer when none) into this texture.</summary>
    /// <param name="source">Pixels of the target, origin bottom-left.</param>
    public void ReadPixels(RectInt source, int destX, int destY)
    {
        var p = RequireReadable();
        var pixels = new byte[source.Width * source.Height * 4];
        RenderContext.ReadActiveTarget(source, pixels);
        for (int y = 0; y < source.Height; y++)
        {
            int dy = destY + y;
            if (dy < 0 || dy >= _height) continue;
            for (int x = 0; x < source.Width; x++)
            {
                int dx = destX + x;
                if (dx < 0 || dx >= _width) continue;
                Array.Copy(pixels, (y * source.Width + x) * 4, p, (dy * _width + dx) * 4, 4);
            }
        }
        _uploadPending = true;
    }

    /// <summary>Sends the pixels to the device; optionally drops the memory copy afterwards.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        ThrowIfDisposed();
        if (_rgba == null) throw new InvalidOperationException($"texture '{Name}' is not readable; its pixels cannot be applied again");
        Upload();
        if (makeNoLongerReadable) _rgba = null;
    }

    internal override DeviceTexture GetDeviceTexture()
    {
        ThrowIfDisposed();
        if (_uploadPending && _rgba != null) Upload();
        return _deviceTexture;
    }

    void Upload()
    {
        var device = GraphicsDevice.Current;
        if (_device != null && _device != device)
            throw new InvalidOperationException($"texture '{Name}' belongs to another thread's graphics device");
        if (!_deviceTexture.IsValid)
        {
            _device = device;
            _deviceTexture = device.CreateTexture(_width, _height, _rgba, Sampling, HasMipmaps);
        }
        else _deviceTexture = device.UpdateTexture(_deviceTexture, _width, _height, _rgba, Sampling, HasMipmaps);
        _uploadPending = false;
    }

    protected override void SamplingChanged()
    {
        if (_deviceTexture.IsValid) _device!.SetSampling(_deviceTexture, Sampling, HasMipmaps);
    }

    protected override void ReleaseDeviceResources()
    {
        if (_deviceTexture.IsValid) _device!.DestroyTexture(_deviceTexture);
        _deviceTexture = default;
        _rgba = null;
    }

    int PixelIndex(int x, int y)
    {
        x = Wrap(x, _width); y = Wrap(y, _height);
        return (y * _width + x) * 4;
    }

    int Wrap(int v, int size) => WrapMode switch
    {
        TextureWrapMode.Repeat => ((v % size) + size) % size,
        TextureWrapMode.Mirror => MirrorIndex(v, size),
        _ => Math.Clamp(v, 0, size - 1),
    };

    static int MirrorIndex(int v, int size)
    {
        int period = size * 2, m = ((v % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    byte[] RequireReadable()
    {
        ThrowIfDisposed();
        return _rgba ?? throw new InvalidOperationException($"texture '{Name}' is not readable (its pixels were not kept in memory)");
    }

    /// <summary>The rows in the other order: decoded pictures come top row first, textures keep the bottom row first.</summary>
    public static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        var flipped = new byte[rgba.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            Array.Copy(rgba, y * stride, flipped, (height - 1 - y) * stride, stride);
        return flipped;
    }
}
