using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>Something a shader can sample: a 2D texture or a render texture.</summary>
public abstract class Texture : EngineObject, IDisposable
{
    TextureWrapMode _wrap = TextureWrapMode.Clamp;
    FilterMode _filter = FilterMode.Bilinear;

    public abstract int Width { get; }
    public abstract int Height { get; }
    public Vector2 TexelSize => new(1f / Width, 1f / Height);

    public TextureWrapMode WrapMode
    {
        get => _wrap;
        set { if (_wrap == value) return; _wrap = value; SamplingChanged(); }
    }

    public FilterMode FilterMode
    {
        get => _filter;
        set { if (_filter == value) return; _filter = value; SamplingChanged(); }
    }

    public TextureSampling Sampling => new(_wrap, _filter);

    /// <summary>The device texture to bind, created or refreshed on demand (on the GL thread).</summary>
    internal abstract DeviceTexture GetDeviceTexture();

    protected abstract void SamplingChanged();
    protected abstract void ReleaseDeviceResources();

    protected void ThrowIfDisposed()
    {
        ThrowIfDestroyed();
    }

    /// <summary>Frees the device memory; destroy textures on the GL thread (no finaliser does it).</summary>
    protected internal override void DestroyNow()
    {
        ReleaseDeviceResources();
        base.DestroyNow();
    }

    /// <summary>Destroys the texture now (for using blocks).</summary>
    public void Dispose() => DestroyImmediate(this);

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
