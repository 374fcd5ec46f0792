using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;
using Asset = Pinwheel.Shell.ResManager.Asset;

namespace Pinwheel.Shell;

/// <summary>
/// Shows a picture loaded at run time on its object: as the sprite of a UI image, else of a sprite renderer, or as
/// a texture of a material. The URL lies below the packaged-assets location of <see cref="ResManager"/> (a copy in
/// the data folder wins); a URL with ".xml" (in any case) names an atlas, and <see cref="frameName"/> picks its
/// sprite. Until a picture is there a UI image shows <see cref="transparentSprite"/>. A newer URL wins over the
/// answer to an older one.
/// </summary>
public class DynamicAsset : Behaviour
{
    const string AtlasExtension = ".xml";

    /// <summary>Load when the component starts.</summary>
    public bool autoLoad;
    /// <summary>Passed to the resource request.</summary>
    public bool textureReadonly = true;
    [Stored] string _url = "";
    [Stored] string _frameName = "";
    /// <summary>Put the texture into <see cref="material"/> instead of showing a sprite.</summary>
    public bool replaceMatTexture;
    public Material? material;
    /// <summary>The material's texture property.</summary>
    public string nameId = "_MainTex";
    /// <summary>Put <see cref="prevTex"/> back when disabled or when the picture is removed.</summary>
    public bool restoreOnDisable;
    public Texture? prevTex;
    Image? _image;
    Asset? _asset;
    /// <summary>Keep the asset through the resource manager's DisposeAll(false).</summary>
    public bool cacheAsset;
    /// <summary>Dispose the asset when the component is destroyed.</summary>
    public bool autoDisposeAsset;
    bool _started;

    /// <summary>Raised each time a picture has been shown after a load.</summary>
    public event Action? onInited;

    [ThreadStatic] static Sprite? _transparentSprite;

    /// <summary>A fully transparent 2 × 2 sprite, pivot at the bottom left, made once (per engine thread) on first use.</summary>
    public static Sprite transparentSprite
    {
        get
        {
            if (_transparentSprite is { IsDestroyed: false } made && !made.Texture.IsDestroyed) return made;
            var texture = new Texture2D(2, 2) { Name = "transparent" };
            texture.SetPixels32([new Color32(255, 255, 255, 0), new Color32(255, 255, 255, 0), new Color32(255, 255, 255, 0), new Color32(255, 255, 255, 0)]);
            texture.Apply();
            return _transparentSprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), Vector2.Zero, 100, 0, SpriteMeshType.FullRect);
        }
    }

    public string url
    {
        get => Normalised();
        set
        {
            if (value == _url) return;
            _url = value ?? "";
            Normalised();
            if (!_started && autoLoad) return;
            if (_url.Length == 0) RemoveSprite(false);
            else LoadSprite();
        }
    }

    public string frameName
    {
        get => _frameName;
        set
        {
            if (value == _frameName) return;
            _frameName = value ?? "";
            if (_frameName.Length == 0) RemoveSprite(false);
            else ShowSprite();
        }
    }

    public Asset? asset => _asset;

    // A URL given with the manager's search path in front is kept without it.
    string Normalised()
    {
        if (ResManager.HasInstance && ResManager.Instance.searchPath is { Length: > 0 } prefix && _url.StartsWith(prefix, StringComparison.Ordinal))
            _url = _url[prefix.Length..];
        return _url;
    }

    /// <summary>
    /// A request for the packaged-assets location: clamped, full-rectangle mesh, an atlas (<see cref="AssetType.Sprites"/>)
    /// when ".xml" occurs after the URL's first character, in any case.
    /// </summary>
    public static Asset CreateAsset(string url, bool textureReadonly)
    {
        ArgumentNullException.ThrowIfNull(url);
        bool atlas = url.Length > 1 && url.IndexOf(AtlasExtension, 1, StringComparison.OrdinalIgnoreCase) > 0;
        return new Asset(url, atlas ? AssetType.Sprites : AssetType.Sprite, AssetPath.StreamingAssets, false)
        {
            warpMode = TextureWrapMode.Clamp,
            meshType = SpriteMeshType.FullRect,
            textureReadonly = textureReadonly,
        };
    }

    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        if (_image is not null && _image.Sprite is null) _image.Sprite = transparentSprite;
    }

    protected override void OnStart()
    {
        _started = true;
        if (autoLoad) LoadSprite();
    }

    protected override void OnDisable()
    {
        if (replaceMatTexture && restoreOnDisable && material is not null) material.SetTexture(nameId, prevTex);
    }

    protected override void OnDestroy()
    {
        if (!cacheAsset && autoDisposeAsset) RemoveSprite(true);
    }

    public virtual void LoadSprite()
    {
        string current = url;
        if (current.Length == 0)
        {
            RemoveSprite(false);
            return;
        }
        var manager = ResManager.Instance;
        if (manager.GetAsset(current, AssetPath.StreamingAssets) is { } known)
        {
            Take(known);
            return;
        }
        manager.LoadAsset(CreateAsset(current, textureReadonly), answered =>
        {
            if (IsDestroyed) return;
            if (url.Length == 0) RemoveSprite(false);
            else if (url == current) Take(answered);
        }, null);
    }

    void Take(Asset loaded)
    {
        if (cacheAsset) loaded.cached = true;
        _asset = loaded;
        ShowSprite();
        onInited?.Invoke();
    }

    protected virtual void ShowSprite()
    {
        if (_asset is null) return;
        if (replaceMatTexture)
        {
            if (material is not null && _asset.texture is not null) material.SetTexture(nameId, _asset.texture);
            return;
        }
        Sprite? shown = null;
        if (_asset.sprites.Count > 0 && _frameName.Length > 0 && _asset.sprites.TryGetValue(_frameName, out var frame)) shown = frame;
        else if (!_url.Contains(AtlasExtension, StringComparison.OrdinalIgnoreCase)) shown = _asset.sprite;
        if (shown is null) return;
        if (_image is not null) _image.Sprite = shown;
        else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = shown;
    }

    public virtual void RemoveSprite(bool disposeAsset)
    {
        if (!replaceMatTexture)
        {
            if (_image is not null) _image.Sprite = transparentSprite;
            else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = null;
        }
        else if (material is not null && restoreOnDisable)
        {
            material.SetTexture(nameId, prevTex);
        }
        if (disposeAsset && _asset is not null && ResManager.HasInstance)
        {
            ResManager.Instance.DisposeAsset(_asset);
            _asset = null;
        }
    }

    /// <summary>
    /// Preloads the pictures of many components as one group (each URL once; the first component with it decides
    /// the readonly flag), reporting progress, then shows each and calls <paramref name="onInited"/>.
    /// </summary>
    public static void Init(DynamicAsset[] dynamicAssets, Action? onInited, Action<float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(dynamicAssets);
        var requests = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var component in dynamicAssets)
        {
            string current = component.url;
            if (current.Length > 0 && !requests.ContainsKey(current)) requests[current] = CreateAsset(current, component.textureReadonly);
        }
        ResManager.Instance.LoadGroup(requests.Values.ToArray(), _ =>
        {
            foreach (var component in dynamicAssets)
                if (!component.IsDestroyed) component.LoadSprite();
            onInited?.Invoke();
        }, (_, progress) => onProgress?.Invoke(progress));
    }
}
