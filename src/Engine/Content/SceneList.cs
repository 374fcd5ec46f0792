using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pinwheel.Content;

/// <summary>
/// The app's scenes in build-index order, as data:
/// <c>{"scenes": [{"name": "Launch", "builtin": "Scenes/Launch"}, {"name": "Menu", "bundle": "mainapp/mainapp_scenes.unity3d", "asset": "Menu"}]}</c>.
/// A built-in scene file is read when the scene loads; a bundle scene needs its bundle open by then.
/// </summary>
public sealed class SceneList
{
    [JsonPropertyName("scenes")] public List<SceneListEntry> Scenes { get; init; } = [];

    public static SceneList Parse(string json, string source)
    {
        SceneList? list;
        try
        {
            list = JsonSerializer.Deserialize<SceneList>(json, new JsonSerializerOptions { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"{source}: {e.Message.Split(" Path:")[0]}", e);
        }
        foreach (var (entry, index) in (list?.Scenes ?? []).Select((e, i) => (e, i)))
            if (entry.Name.Length == 0 || (entry.Builtin is null) == (entry.Bundle is null || entry.Asset is null))
                throw new ContentFormatException($"{source}: scene {index} needs a \"name\" and either \"builtin\" or both \"bundle\" and \"asset\"");
        return list ?? new SceneList();
    }

    /// <summary>Adds every scene to the engine's scene list; its build index is its place here.</summary>
    public void Register(SceneManager scenes, ContentLibrary library)
    {
        foreach (var entry in Scenes) scenes.Register(entry.Name, scene => Build(entry, scene, library));
    }

    static void Build(SceneListEntry entry, Scene scene, ContentLibrary library)
    {
        SceneData? data = entry.Builtin is { } name
            ? library.Builtins?.Load<SceneData>(name)
            : library.FindBundle(entry.Bundle!)?.LoadAsset<SceneData>(entry.Asset!);
        if (data is null)
        {
            Log.Error(ContentLibrary.LogCategory, $"scene \"{entry.Name}\": no scene data at {(entry.Builtin is not null ? $"built-in \"{entry.Builtin}\"" : $"\"{entry.Asset}\" of the bundle \"{entry.Bundle}\" (is it open?)")}");
            return;
        }
        if (data.Name != entry.Name) Log.Warning(ContentLibrary.LogCategory, $"scene \"{entry.Name}\" is built from scene data named \"{data.Name}\"");
        data.Build(scene);
    }
}

public sealed class SceneListEntry
{
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("builtin")] public string? Builtin { get; init; }
    [JsonPropertyName("bundle")] public string? Bundle { get; init; }
    [JsonPropertyName("asset")] public string? Asset { get; init; }
}
