using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Content;

/// <summary>
/// The picture asset types ("texture", "sprite", "spritesheet"): the picture is decoded on the worker (PNG
/// always; JPEG once a window backend has registered its decoder), the texture is made and uploaded on the
/// main thread with the import settings (readable copy, wrap, filter, mipmaps).
/// </summary>
public abstract class PictureLoader : AssetLoader
{
    /// <summary>A decoded picture: RGBA pixels bottom row first, with its settings read and checked.</summary>
    protected sealed record Picture(int Width, int Height, byte[] Pixels, TextureImportSettings Settings, TextureWrapMode Wrap, FilterMode Filter);

    public override object Decode(AssetData data)
    {
        var settings = data.ReadSettings<TextureImportSettings>();
        var wrap = ParseMode<TextureWrapMode>(settings.Wrap, "wrap", TextureImportSettings.WrapModes);
        var filter = ParseMode<FilterMode>(settings.Filter, "filter", TextureImportSettings.FilterModes);
        if (!(settings.PixelsPerUnit > 0) || float.IsInfinity(settings.PixelsPerUnit))
            throw new ContentFormatException($"pixelsPerUnit must be a finite number above 0, not {settings.PixelsPerUnit}");
        _ = ReadPivot(settings.Pivot);
        if (settings.Sprites is null) throw new ContentFormatException("sprites is a list of sprites, not null");
        DecodedImage image;
        try
        {
            image = ImageCodecs.Decode(data.Bytes);
        }
        catch (InvalidDataException e)
        {
            throw new ContentFormatException($"the picture ({data.Extension}) does not decode: {e.Message}", e);
        }
        return new Picture(image.Width, image.Height, image.RowsBottomUp(), settings, wrap, filter);
    }

    public override object Create(object decoded, AssetData data)
    {
        var picture = (Picture)decoded;
        var texture = new Texture2D(picture.Width, picture.Height, TextureFormat.RGBA32, picture.Settings.Mipmaps)
        {
            Name = data.Name,
            WrapMode = picture.Wrap,
            FilterMode = picture.Filter,
        };
        texture.LoadRawTextureData(picture.Pixels);
        texture.Apply(updateMipmaps: true, makeNoLongerReadable: !picture.Settings.Readable);
        return Wrap(texture, picture.Settings, data);
    }

    /// <summary>The asset made around the uploaded texture: the texture itself, a sprite, a sheet. Must not throw: the settings were checked by <see cref="Decode"/>.</summary>
    protected abstract object Wrap(Texture2D texture, TextureImportSettings settings, AssetData data);

    protected static Vector2 ReadPivot(float[]? pivot) => pivot switch
    {
        null => throw new ContentFormatException("pivot is [x, y], not null"),
        [var x, var y] when float.IsFinite(x) && float.IsFinite(y) => new Vector2(x, y),
        { Length: 2 } => throw new ContentFormatException($"pivot is [x, y] of finite numbers, not [{pivot[0]}, {pivot[1]}]"),
        _ => throw new ContentFormatException($"pivot is [x, y], not {pivot.Length} numbers"),
    };

    // The settings' lower-case names ("clamp", "trilinear") are the enums' names.
    static T ParseMode<T>(string value, string setting, string[] allowed) where T : struct, Enum =>
        allowed.Contains(value) && Enum.TryParse<T>(value, ignoreCase: true, out var mode)
            ? mode
            : throw new ContentFormatException($"{setting} \"{value}\" is not one of {string.Join(", ", allowed)}");
}

/// <summary>"texture": a picture as a <see cref="Texture2D"/>.</summary>
public sealed class TextureLoader : PictureLoader
{
    public override string TypeName => AssetTypeNames.Texture;
    public override Type AssetClass => typeof(Texture2D);
    protected override object Wrap(Texture2D texture, TextureImportSettings settings, AssetData data) => texture;
}

/// <summary>"sprite": the whole picture as one <see cref="Sprite"/> (pivot and pixels per unit from the settings); its texture is a sub-asset.</summary>
public sealed class SpriteLoader : PictureLoader
{
    public override string TypeName => AssetTypeNames.Sprite;
    public override Type AssetClass => typeof(Sprite);
    public override IReadOnlyList<Type> SubAssetClasses => [typeof(Texture2D)];

    protected override object Wrap(Texture2D texture, TextureImportSettings settings, AssetData data)
    {
        var pivot = ReadPivot(settings.Pivot);
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, settings.PixelsPerUnit);
        sprite.Name = data.Name;
        return sprite;
    }

    public override IReadOnlyList<object> SubAssetsOf(object asset) => [((Sprite)asset).Texture];
}

/// <summary>
/// "spritesheet": named sprites over one texture. A sprite whose rectangle leaves the picture is reported
/// (with the source and asset) and left out; the others load.
/// </summary>
public sealed class SpriteSheetLoader : PictureLoader
{
    public override string TypeName => AssetTypeNames.SpriteSheet;
    public override Type AssetClass => typeof(SpriteSheet);
    public override IReadOnlyList<Type> SubAssetClasses => [typeof(Texture2D), typeof(Sprite)];

    protected override object Wrap(Texture2D texture, TextureImportSettings settings, AssetData data)
    {
        var sprites = new List<Sprite>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (part, at) in settings.Sprites.Select((p, i) => (p, i)))
        {
            if (part is null)
            {
                Log.Warning(ContentLibrary.LogCategory, $"{data.Source}: asset \"{data.Name}\": sprite {at} is null; it is left out");
                continue;
            }
            try
            {
                if (string.IsNullOrEmpty(part.Name) || names.Contains(part.Name))
                    throw new ContentFormatException("sprite names must be present and distinct");
                if (part.Rect is not { Length: 4 }) throw new ContentFormatException("rect is [x, y, width, height]");
                var rect = new Rect(part.Rect[0], part.Rect[1], part.Rect[2], part.Rect[3]);
                var sprite = Sprite.Create(texture, rect, ReadPivot(part.Pivot), settings.PixelsPerUnit);
                sprite.Name = part.Name;
                sprites.Add(sprite);
                names.Add(part.Name);
            }
            catch (Exception e) when (e is ContentFormatException or ArgumentException)
            {
                string reason = e is ArgumentException { ParamName: { } parameter } ? e.Message.Replace($" (Parameter '{parameter}')", "") : e.Message;
                Log.Warning(ContentLibrary.LogCategory, $"{data.Source}: asset \"{data.Name}\": sprite \"{part.Name}\": {reason}; the sprite is left out");
            }
        }
        return new SpriteSheet(data.Name, texture, sprites);
    }

    public override IReadOnlyList<object> SubAssetsOf(object asset)
    {
        var sheet = (SpriteSheet)asset;
        return [sheet.Texture, .. sheet.Sprites];
    }
}
