/*
 * Reads one asset file, checks that its content fits its type and collects the references it
 * makes. Read settles the type from the file kind and the optional settings file, then hands the
 * bytes to the check for that type. The constructor is private and called only at the end of Read,
 * so an instance exists only after its checks have passed. Failed checks become a
 * ContentBuildException that names the asset or its settings file, whichever is at fault.
 * References are gathered here but not looked up.
 */
using System.Text;
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Pinwheel.Content;

namespace Pinwheel.ContentTool;

/// <summary>A reference from one asset to another: an asset of a bundle (null: the referring asset's own bundle).</summary>
public sealed record AssetReferenceSource(string? Bundle, string Asset);

/// <summary>One asset of a bundle: its bytes, type, settings and the references it makes, checked.</summary>
public sealed class AssetSource
{
    /// <summary>
    /// A settings key that TextureImportSettings does not know raises a JsonException, so a
    /// misspelt name stops the build instead of being ignored.
    /// </summary>
    static readonly JsonSerializerOptions StrictSettings = new() { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };

    AssetSource(string sourcePath, string name, string type, string extension, byte[] bytes, JsonElement? settings, List<AssetReferenceSource> references)
    {
        SourcePath = sourcePath;
        Name = name;
        Type = type;
        Extension = extension;
        Bytes = bytes;
        Settings = settings;
        References = references;
    }

    public string SourcePath { get; }
    public string Name { get; }
    public string Type { get; }
    public string Extension { get; }
    public byte[] Bytes { get; }
    /// <summary>
    /// The whole settings object, including its "type" key if present; null when the asset has no
    /// settings file.
    /// </summary>
    public JsonElement? Settings { get; }
    public IReadOnlyList<AssetReferenceSource> References { get; }

    public static AssetSource Read(SourceFile file, AssetFileKind kind, SourceFile? settingsFile, string package)
    {
        byte[] bytes = File.ReadAllBytes(file.FullPath);
        string type = kind.TypeName;
        JsonElement? settings = null;
        if (settingsFile is not null)
        {
            // An array, a bare value or a JSON null fails the cast and gets the same message as
            // any other non-object.
            var node = ContentSource.ParseJson(File.ReadAllBytes(settingsFile.FullPath), settingsFile.SourcePath) as JsonObject
                ?? throw new ContentBuildException(settingsFile.SourcePath, "import settings are one JSON object");
            if (node["type"] is { } typeNode)
            {
                // A "type" that is not a string, such as 5, is passed to CanBecome as an empty
                // name, because GetValue would throw on it.
                string wanted = typeNode.GetValueKind() == JsonValueKind.String ? typeNode.GetValue<string>() : "";
                if (!AssetFileKinds.CanBecome(type, wanted))
                    throw new ContentBuildException(settingsFile.SourcePath, $"a {type} file cannot be imported as \"{wanted}\"");
                // Must happen before the switch, so that the checks follow the imported type: a
                // texture turned into a sprite sheet then has to list its sprites.
                type = wanted;
            }
            settings = JsonSerializer.SerializeToElement(node);
        }
        var references = new List<AssetReferenceSource>();
        // A type without a case here is accepted with no check and no references.
        switch (type)
        {
            case AssetTypeNames.Texture or AssetTypeNames.Sprite or AssetTypeNames.SpriteSheet:
                CheckPicture(file, bytes, type, settings, settingsFile);
                break;
            case AssetTypeNames.Audio:
                CheckAudio(file, bytes, kind.Extension);
                break;
            case AssetTypeNames.Mesh:
                try
                {
                    // The parsed mesh is thrown away; the call only proves that the bytes can be
                    // read.
                    MeshLoader.Parse(bytes);
                }
                catch (ContentFormatException e)
                {
                    throw new ContentBuildException(file.SourcePath, e.Message);
                }
                break;
            case AssetTypeNames.Template or AssetTypeNames.Scene or AssetTypeNames.Material:
                var json = ContentSource.ParseJson(bytes, file.SourcePath) as JsonObject
                    ?? throw new ContentBuildException(file.SourcePath, "must hold one JSON object");
                CheckDocument(file, type, json);
                CollectReferences(json, file, references);
                break;
        }
        return new AssetSource(file.SourcePath, kind.AssetName, type, kind.Extension, bytes, settings, references);
    }

    /// <summary>
    /// Without settings only the picture's own bytes are checked. Read sets settings only when
    /// there is a settings file, which is why settingsFile is taken as non-null below.
    /// </summary>
    static void CheckPicture(SourceFile file, byte[] bytes, string type, JsonElement? settings, SourceFile? settingsFile)
    {
        var (width, height) = PictureSize(bytes)
            ?? throw new ContentBuildException(file.SourcePath, "not a PNG or JPEG picture");
        if (PngDamage(bytes) is { } damage) throw new ContentBuildException(file.SourcePath, damage);
        if (settings is null) return;
        TextureImportSettings parsed;
        try
        {
            parsed = settings.Value.Deserialize<TextureImportSettings>(StrictSettings)!;
        }
        catch (JsonException e)
        {
            // The serializer appends the JSON path and position after " Path:"; only the part
            // before it is kept.
            throw new ContentBuildException(settingsFile!.SourcePath, $"picture settings: {e.Message.Split(" Path:")[0]}");
        }
        // Throws, so the first problem ends the check and later lines can rely on earlier ones.
        void Fail(string problem) => throw new ContentBuildException(settingsFile!.SourcePath, problem);
        if (!TextureImportSettings.WrapModes.Contains(parsed.Wrap)) Fail($"wrap is one of {string.Join(", ", TextureImportSettings.WrapModes)}");
        if (!TextureImportSettings.FilterModes.Contains(parsed.Filter)) Fail($"filter is one of {string.Join(", ", TextureImportSettings.FilterModes)}");
        if (!(parsed.PixelsPerUnit > 0)) Fail("pixelsPerUnit must be above 0");
        if (parsed.Pivot.Length != 2) Fail("pivot is [x, y]");
        if (type == AssetTypeNames.SpriteSheet)
        {
            if (parsed.Sprites.Length == 0) Fail("a sprite sheet names at least one sprite in \"sprites\"");
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var sprite in parsed.Sprites)
            {
                // Add returns false for a name already seen. The comparison is ordinal, so "Walk"
                // and "walk" count as two names.
                if (sprite.Name.Length == 0 || !names.Add(sprite.Name)) Fail($"sprite names must be present and distinct (\"{sprite.Name}\")");
                // The length test comes first, so the indexing after it cannot run off the array.
                // In a 64x32 picture [32, 0, 32, 32] fits, as 32 + 32 = 64, while [33, 0, 32, 32]
                // reaches 65 and fails.
                if (sprite.Rect.Length != 4 || sprite.Rect[0] < 0 || sprite.Rect[1] < 0 || sprite.Rect[2] <= 0 || sprite.Rect[3] <= 0
                    || sprite.Rect[0] + sprite.Rect[2] > width || sprite.Rect[1] + sprite.Rect[3] > height)
                    Fail($"sprite \"{sprite.Name}\": rect [x, y, width, height] must lie inside the {width}x{height} picture");
                if (sprite.Pivot.Length != 2) Fail($"sprite \"{sprite.Name}\": pivot is [x, y]");
            }
        }
        else if (parsed.Sprites.Length > 0)
        {
            Fail("only a \"spritesheet\" lists sprites");
        }
    }

    /// <summary>Width and height from a PNG or JPEG header, or null when the bytes are neither.</summary>
    internal static (int Width, int Height)? PictureSize(byte[] b)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // IHDR is the first chunk after the 8-byte signature: its type sits at 12, the width at 16
        // and the height at 20, hence the 24 bytes needed.
        if (b.Length >= 24 && b.AsSpan(0, 8).SequenceEqual(png) && b.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return null;
        // Walks the JPEG segments after the two-byte start marker. The bound keeps everything up
        // to i + 8, the last byte of the width, inside the array.
        for (int i = 2; i + 9 < b.Length;)
        {
            if (b[i] != 0xFF) return null;
            byte marker = b[i + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(i + 2));
            // Markers C0 to CF start a frame header that holds the size, except C4, C8 and CC,
            // which have other uses.
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            // The header stores height before width, so the later offset is returned first.
            if (frame) return (BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(i + 7)), BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(i + 5)));
            // The length counts its own two bytes but not the marker's two: a segment at 2 with
            // length 16 is followed by one at 20.
            i += 2 + length;
        }
        return null;
    }

    /// <summary>
    /// Why a PNG's chunks do not hold together (a file cut short, say), or null when they do or the file is no PNG.
    /// The pixel data itself is not decoded here.
    /// </summary>
    static string? PngDamage(byte[] b)
    {
        // Two bytes are enough to set a PNG apart here, since CheckPicture has already had
        // PictureSize accept the file.
        if (b.Length < 8 || b[0] != 0x89 || b[1] != 0x50) return null;
        int at = 8;
        while (at + 8 <= b.Length)
        {
            // Held as a long so that a huge length cannot overflow the sum below. A chunk takes 12
            // bytes besides its data (length, type, checksum): IHDR at 8 with 13 data bytes puts
            // the next chunk at 33. Checksums are not compared.
            long length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
            var type = b.AsSpan(at + 4, 4);
            if (at + 12 + length > b.Length) return $"a truncated PNG picture: its \"{Encoding.ASCII.GetString(type)}\" chunk runs past the end of the file ({b.Length} bytes)";
            // Bytes after the closing chunk are ignored.
            if (type.SequenceEqual("IEND"u8)) return null;
            at += 12 + (int)length;
        }
        return $"a truncated PNG picture: it ends after {b.Length} bytes without its closing IEND chunk";
    }

    static void CheckAudio(SourceFile file, byte[] bytes, string extension)
    {
        // WAV has a size field between its two tags, so bytes 4 to 7 are skipped. The last arm
        // takes a file that begins with an ID3 tag or with an MPEG frame sync, which is eleven set
        // bits: FF and the top three bits of the next byte.
        bool fits = extension switch
        {
            ".wav" => bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8),
            ".ogg" => bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8),
            _ => bytes.Length >= 3 && (bytes.AsSpan(0, 3).SequenceEqual("ID3"u8) || bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0),
        };
        if (!fits) throw new ContentBuildException(file.SourcePath, $"not a {extension[1..].ToUpperInvariant()} sound file");
    }

    static void CheckDocument(SourceFile file, string type, JsonObject json)
    {
        if (type == AssetTypeNames.Material)
        {
            // A missing shader fails here as well as one that is not an object, whereas
            // "properties" may be left out.
            if (json["shader"] is not JsonObject) throw new ContentBuildException(file.SourcePath, "a material names its shader: \"shader\": {\"$asset\": ...} or {\"$builtin\": ...}");
            if (json["properties"] is { } properties && properties is not JsonObject)
                throw new ContentBuildException(file.SourcePath, "\"properties\" is an object of property names and values");
            return;
        }
        try
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(json);
            if (type == AssetTypeNames.Template) TemplateDocument.ParseTemplate(bytes, file.SourcePath);
            else TemplateDocument.ParseScene(bytes, file.SourcePath);
        }
        catch (ContentFormatException e)
        {
            // Relies on the parser's message starting with the source path and a two-character
            // separator; they are cut because the exception is given the path separately. A change
            // to that message format has to be matched here.
            throw new ContentBuildException(file.SourcePath, e.Message[(file.SourcePath.Length + 2)..]);
        }
    }

    /// <summary>
    /// Walks the document depth first and adds references in the order met, repeats included.
    /// Strings, numbers and nulls match no case and end the recursion.
    /// </summary>
    static void CollectReferences(JsonNode? node, SourceFile file, List<AssetReferenceSource> references)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["$asset"] is { } asset)
                {
                    if (asset.GetValueKind() != JsonValueKind.String || obj["$bundle"] is { } b && b.GetValueKind() != JsonValueKind.String)
                        throw new ContentBuildException(file.SourcePath, "an asset reference is {\"$asset\": \"name\", \"$bundle\": \"package/bundle.unity3d\"} with strings");
                    // {"$asset": "rock"} gives a null bundle, meaning the asset's own.
                    references.Add(new AssetReferenceSource(obj["$bundle"]?.GetValue<string>(), asset.GetValue<string>()));
                }
                // Runs for a reference object too, so references nested in its other members are
                // found.
                foreach (var (_, value) in obj) CollectReferences(value, file, references);
                break;
            case JsonArray array:
                foreach (var item in array) CollectReferences(item, file, references);
                break;
        }
    }
}
