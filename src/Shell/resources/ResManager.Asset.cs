using System.Numerics;
using Pinwheel.Audio;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>What a resource request asks for.</summary>
public enum AssetType { Sprite = 0, Texture2D = 1, Sprites = 2, AudioClip = 3, Text = 4, Bytes = 5 }

/// <summary>Where a resource request looks: the packaged-assets folder, the built-in resources, the data folder or the cache folder.</summary>
public enum AssetPath { StreamingAssets = 0, Resources = 1, PersistentData = 2, TemporaryCache = 3 }

public sealed partial class ResManager
{
    /// <summary>
    /// One resource request and, once loaded, its result. The manager caches one per location and URL (see
    /// <see cref="key"/>); a load answers with the cached record, which may be another object than the one asked with.
    /// </summary>
    public sealed class Asset
    {
        /// <summary>The file's path below its location, with extension ("pics/a.png", "ui/icons.xml").</summary>
        public string url = "";
        public AssetType type;
        public AssetPath path;
        /// <summary>An atlas's sprites by name.</summary>
        public Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
        Sprite? _sprite;
        public Texture2D? texture;
        public AudioClip? audioClip;
        public string? text;
        public byte[]? bytes;
        /// <summary>The mesh type of sprites made from the texture.</summary>
        public SpriteMeshType meshType = SpriteMeshType.FullRect;
        /// <summary>Keep no readable copy of the pixels in memory.</summary>
        public bool textureReadonly = true;
        /// <summary>The wrap mode of a <see cref="AssetType.Texture2D"/>.</summary>
        public TextureWrapMode warpMode = TextureWrapMode.Clamp;
        /// <summary>Put the manager's <see cref="searchPath"/> before <see cref="url"/>.</summary>
        public bool useSearchPath = true;
        /// <summary>Kept by <see cref="DisposeAll"/>(false).</summary>
        public bool cached;

        public Asset() { }

        public Asset(string url, AssetType type, AssetPath path, bool cached)
        {
            this.url = url ?? "";
            this.type = type;
            this.path = path;
            this.cached = cached;
        }

        public string pathName => path switch
        {
            AssetPath.StreamingAssets => "StreamingAssets",
            AssetPath.PersistentData => "PersistentData",
            AssetPath.TemporaryCache => "TemporaryCache",
            _ => "Resources",
        };

        /// <summary>The cache key: <see cref="pathName"/> followed directly by <see cref="url"/>.</summary>
        public string key => pathName + url;

        /// <summary>The sprite; one over the whole texture, pivot at the centre, is made on first use when only a texture is there.</summary>
        public Sprite? sprite
        {
            get
            {
                if (_sprite is null && texture is { IsDestroyed: false }) _sprite = CreateSprite(new Vector2(0.5f, 0.5f));
                return _sprite;
            }
            set => _sprite = value;
        }

        /// <summary>A sprite over the whole texture: 100 pixels per unit, no extrusion, full-rectangle mesh; null without a texture.</summary>
        public Sprite? CreateSprite(Vector2 pivot) => texture is { IsDestroyed: false } t
            ? Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), pivot, 100, 0, SpriteMeshType.FullRect)
            : null;

        internal Sprite? ExistingSprite => _sprite;

        /// <summary>An atlas's sprite by name, or null: the way to <see cref="sprites"/> from Lua, which maps do not reach.</summary>
        public Sprite? GetSprite(string name) => name is not null && sprites.TryGetValue(name, out var found) ? found : null;

        /// <summary>The names in <see cref="sprites"/>, in order.</summary>
        public string[] GetSpriteNames() => sprites.Keys.Order(StringComparer.Ordinal).ToArray();

        /// <summary>The manager's <see cref="DisposeAsset(Asset)"/>.</summary>
        public void Dispose()
        {
            if (HasInstance) Instance.DisposeAsset(this);
        }

        public override string ToString() => $"{pathName}->{url} ({type})";
    }
}
