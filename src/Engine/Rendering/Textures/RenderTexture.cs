namespace Pinwheel.Rendering;

/// <summary>
/// A texture that draws can target. The device object is made on first use and again after a size or
/// format change (the contents are lost then). Row 0 is the bottom of the picture, as for every texture.
/// </summary>
public sealed class RenderTexture : Texture
{
    int _width, _height, _depthBits;
    RenderTextureFormat _format;
    bool _useMipMap;
    IGraphicsDevice? _device;
    DeviceRenderTarget _target;

    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        CheckSize(width, height);
        _width = width; _height = height;
        DepthBits = depthBits;
        _format = format;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Setting the size resizes the texture; its contents are lost.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        if (width == _width && height == _height) return;
        Release();
        _width = width; _height = height;
    }

    public int DepthBits
    {
        get => _depthBits;
        set
        {
            if (value is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(value), value, "depth bits must be 0, 16, 24 or 32");
            if (_depthBits != value) { Release(); _depthBits = value; }
        }
    }

    public RenderTextureFormat Format
    {
        get => _format;
        set { if (_format != value) { Release(); _format = value; } }
    }

    public bool UseMipMap
    {
        get => _useMipMap;
        set { if (_useMipMap != value) { Release(); _useMipMap = value; } }
    }

    /// <summary>Regenerate the mipmaps when the texture stops being the render target.</summary>
    public bool AutoGenerateMips { get; set; } = true;

    public bool IsCreated => _target.IsValid;

    /// <summary>The render target of the following draws; null means the back buffer.</summary>
    public static RenderTexture? Active
    {
        get => RenderContext.ActiveTexture;
        set => RenderContext.SetActiveTexture(value);
    }

    /// <summary>Makes the device object now (it is otherwise made on first use).</summary>
    public void Create()
    {
        ThrowIfDisposed();
        if (_target.IsValid) return;
        _device = GraphicsDevice.Current;
        _target = _device.CreateRenderTarget(_width, _height, _depthBits, _format, Sampling, _useMipMap);
    }

    /// <summary>Frees the device object; the texture is made again, empty, on its next use.</summary>
    public void Release()
    {
        if (!_target.IsValid) return;
        if (RenderContext.ActiveTexture == this) RenderContext.SetActiveTexture(null);
        _device!.DestroyRenderTarget(_target);
        _target = default;
    }

    /// <summary>Reads the whole texture into RGBA bytes, bottom row first.</summary>
    public byte[] ReadPixels()
    {
        // Every byte is written by the read-back: zeroing megabytes first would only cost time.
        var pixels = GC.AllocateUninitializedArray<byte>(_width * _height * 4);
        ReadPixels(pixels);
        return pixels;
    }

    /// <summary>Reads the whole texture into <paramref name="rgba"/> (width × height × 4 bytes, bottom row first): a buffer reused across read-backs costs no allocation.</summary>
    public void ReadPixels(Span<byte> rgba)
    {
        if (rgba.Length < _width * _height * 4)
            throw new ArgumentException($"a {_width}x{_height} read-back needs {_width * _height * 4} bytes, not {rgba.Length}", nameof(rgba));
        var previous = Active;
        Active = this;
        RenderContext.ReadActiveTarget(new RectInt(0, 0, _width, _height), rgba);
        Active = previous;
    }

    internal DeviceRenderTarget GetDeviceTarget()
    {
        Create();
        return _target;
    }

    internal void GenerateMipmapsIfWanted()
    {
        if (_useMipMap && AutoGenerateMips && _target.IsValid)
            _device!.GenerateMipmaps(_target.Color, _width, _height);
    }

    internal override DeviceTexture GetDeviceTexture() => GetDeviceTarget().Color;

    protected override void SamplingChanged()
    {
        if (_target.IsValid) _device!.SetSampling(_target.Color, Sampling, _useMipMap);
    }

    protected override void ReleaseDeviceResources() => Release();

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} must be positive");
    }
}
