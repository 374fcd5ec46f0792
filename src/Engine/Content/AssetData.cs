using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>What a loader gets for one asset: its name, type, stored bytes, the file extension they had and the type's settings.</summary>
public sealed class AssetData
{
    static readonly JsonSerializerOptions SettingsOptions = new() { PropertyNameCaseInsensitive = false };

    public AssetData(string name, string typeName, string extension, byte[] bytes, JsonElement? settings, string source,
        string? bundleName, ContentLibrary library)
    {
        BundleName = bundleName;
        Name = name;
        TypeName = typeName;
        Extension = extension;
        Bytes = bytes;
        Settings = settings;
        Source = source;
        Library = library;
    }

    public string Name { get; }
    public string TypeName { get; }
    /// <summary>Extension of the source file, lower case with its dot (".png", ".ogg"), so a loader can pick the codec.</summary>
    public string Extension { get; }
    public byte[] Bytes { get; }
    public JsonElement? Settings { get; }
    /// <summary>Where the asset came from, for messages: a bundle name or a built-in resource path.</summary>
    public string Source { get; }
    /// <summary>The bundle the asset is in; null for a built-in resource.</summary>
    public string? BundleName { get; }
    /// <summary>For loaders that resolve references to other assets.</summary>
    public ContentLibrary Library { get; }

    /// <summary>The settings as a record of the loader's own; a default one when the asset has none.</summary>
    public T ReadSettings<T>() where T : new()
    {
        if (Settings is not { } settings) return new T();
        try
        {
            return settings.Deserialize<T>(SettingsOptions) ?? new T();
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"{Source}: settings of asset \"{Name}\" do not fit {TypeName}: {e.Message}", e);
        }
    }
}
