using System.Text.Json.Serialization;

namespace Pinwheel.Content;

/// <summary>
/// Settings of a picture asset (texture, sprite or sprite sheet), from its import-settings file. The rendering
/// loaders read them with <see cref="AssetData.ReadSettings{T}"/>. Sprite rectangles are in pixels from the
/// picture's bottom-left corner, pivots are fractions of the sprite's rectangle.
/// </summary>
public sealed class TextureImportSettings
{
    public static readonly string[] WrapModes = ["clamp", "repeat", "mirror"];
    public static readonly string[] FilterModes = ["point", "bilinear", "trilinear"];

    /// <summary>Overrides the file's type: "texture", "sprite" or "spritesheet".</summary>
    [JsonPropertyName("type")] public string? Type { get; set; }
    /// <summary>Keep a CPU copy of the pixels (for painting and pixel reads).</summary>
    [JsonPropertyName("readable")] public bool Readable { get; set; }
    [JsonPropertyName("wrap")] public string Wrap { get; set; } = "clamp";
    [JsonPropertyName("filter")] public string Filter { get; set; } = "bilinear";
    [JsonPropertyName("mipmaps")] public bool Mipmaps { get; set; }
    [JsonPropertyName("pixelsPerUnit")] public float PixelsPerUnit { get; set; } = 100;
    /// <summary>Pivot of a single sprite; the centre unless told.</summary>
    [JsonPropertyName("pivot")] public float[] Pivot { get; set; } = [0.5f, 0.5f];
    /// <summary>The named sprites of a sprite sheet.</summary>
    [JsonPropertyName("sprites")] public SpriteRect[] Sprites { get; set; } = [];
}

public sealed class SpriteRect
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>x, y, width, height in pixels.</summary>
    [JsonPropertyName("rect")] public int[] Rect { get; set; } = [];
    [JsonPropertyName("pivot")] public float[] Pivot { get; set; } = [0.5f, 0.5f];
}
