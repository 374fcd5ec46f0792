using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>
/// The resources shipped in the app's own folder, loaded by name without extension ("Textures/white") and by
/// type, through the library's loaders. A resource loads once and is shared; each load counts a reference,
/// <see cref="Release"/> gives one back and <see cref="UnloadUnused"/> destroys what no one holds any more.
/// Main thread only, except the decoding of asynchronous loads.
/// </summary>
public sealed class BuiltinResources
{
    readonly ContentLibrary _library;
    readonly Dictionary<string, List<ResourceFile>> _files = new(StringComparer.Ordinal);
    readonly Dictionary<string, Loaded> _loaded = new(StringComparer.Ordinal);
    // Read and decoded on workers ahead of their load (see Prefetch); taken by the first load.
    readonly Dictionary<string, Task<(AssetData? Data, object? Decoded, string? Failure)>> _prefetched = new(StringComparer.Ordinal);

    sealed record ResourceFile(string Name, string FullPath, AssetFileKind Kind, JsonElement? Settings)
    {
        public string Key => Name + "|" + Kind.TypeName;
    }

    sealed class Loaded(object asset, AssetLoader loader)
    {
        public object Asset { get; } = asset;
        public AssetLoader Loader { get; } = loader;
        public int References;
    }

    public BuiltinResources(string folder, ContentLibrary library)
    {
        _library = library;
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
        {
            Log.Warning(ContentLibrary.LogCategory, $"the built-in resources folder \"{Folder}\" does not exist; nothing built-in will load");
            return;
        }
        foreach (var path in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            Index(path);
    }

    public string Folder { get; }

    public IEnumerable<string> Names => _files.Keys;

    void Index(string path)
    {
        string relative = Path.GetRelativePath(Folder, path).Replace('\\', '/');
        if (relative.Split('/').Any(p => p.StartsWith('.')) || AssetFileKinds.Classify(Path.GetFileName(path)) is not { } kind) return;
        JsonElement? settings = null;
        string settingsPath = path + AssetFileKinds.ImportSettingsSuffix;
        if (File.Exists(settingsPath))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(settingsPath));
                settings = document.RootElement.Clone();
                if (settings.Value.TryGetProperty("type", out var type) && type.GetString() is { } wanted && AssetFileKinds.CanBecome(kind.TypeName, wanted))
                    kind = kind with { TypeName = wanted };
            }
            catch (JsonException e)
            {
                Log.Warning(ContentLibrary.LogCategory, $"{relative}{AssetFileKinds.ImportSettingsSuffix}: not valid JSON, ignored: {e.Message}");
            }
        }
        string folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
        string name = folder.Length == 0 ? kind.AssetName : folder + "/" + kind.AssetName;
        if (!_files.TryGetValue(name, out var list)) _files[name] = list = [];
        list.Add(new ResourceFile(name, path, kind, settings));
    }

    public T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    /// <summary>
    /// The resource of that name and type (or a type derived from it), or null. A picture imported as a sprite
    /// gives its sprite or its texture, a sprite sheet its texture or its first sprite.
    /// </summary>
    public object? Load(string name, Type type) => Load(name, type, null);

    /// <summary>One named sub-asset of a resource, such as the sprite "up" of the sheet "Atlases/icons"; null when there is none.</summary>
    public object? LoadSubAsset(string name, string subAssetName, Type type) => Load(name, type, subAssetName);

    object? Load(string name, Type type, string? subAssetName)
    {
        if (Find(name, type) is not { } file || LoadFile(file) is not { } loaded) return null;
        var asset = loaded.Loader.Pick(loaded.Asset, type, subAssetName);
        if (asset is not null) loaded.References++;
        return asset;
    }

    /// <summary>Every asset of the type under one name: the resource itself and its sub-assets (a sheet's sprites).</summary>
    public T[] LoadAll<T>(string name) where T : class
    {
        if (Find(name, typeof(T)) is not { } file || LoadFile(file) is not { } loaded) return [];
        loaded.References++;
        var found = new List<T>();
        if (loaded.Asset is T main) found.Add(main);
        found.AddRange(loaded.Loader.SubAssetsOf(loaded.Asset).OfType<T>());
        return found.ToArray();
    }

    /// <summary>
    /// Starts reading and decoding the named resources (every file of each name) on worker threads, so a load that
    /// comes soon after takes the result, waiting for it when it is not done yet, instead of decoding on the main thread.
    /// Names that are loaded or unknown are skipped.
    /// </summary>
    /// <returns>Done when everything asked for is read and decoded.</returns>
    public Task Prefetch(IEnumerable<string> names)
    {
        var started = new List<Task>();
        foreach (var name in names)
        {
            if (!_files.TryGetValue(name, out var files)) continue;
            foreach (var file in files)
            {
                if (_loaded.ContainsKey(file.Key) || _prefetched.ContainsKey(file.Key) || _library.AssetTypes.Find(file.Kind.TypeName) is not { } loader) continue;
                var decoding = Task.Run(() => Decode(file, loader));
                // A failure no load came for is dropped; a load that takes it gets it as it would have.
                decoding.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
                _prefetched[file.Key] = decoding;
                started.Add(decoding);
            }
        }
        return Task.WhenAll(started);
    }

    /// <summary>Reads and decodes on a worker thread; the request completes on the main thread.</summary>
    public AssetRequest LoadAsync(string name, Type type)
    {
        var request = new AssetRequest();
        if (Find(name, type) is not { } file)
        {
            request.Finish(null);
            return request;
        }
        if (_loaded.TryGetValue(file.Key, out var cached))
        {
            request.Finish(Take(cached, type));
            return request;
        }
        var loader = _library.AssetTypes.Find(file.Kind.TypeName)!;
        var prefetched = TakePrefetched(file);
        Task.Run(async () =>
        {
            var (data, decoded, failure) = prefetched is null ? Decode(file, loader) : await prefetched;
            _library.PostToMainThread(() =>
            {
                var loaded = Finish(file, loader, data, decoded, failure);
                request.Finish(loaded is null ? null : Take(loaded, type));
            });
        });
        return request;
    }

    // The part of a loaded resource a request asked for, counted as one reference.
    static object? Take(Loaded loaded, Type type)
    {
        var asset = loaded.Loader.Pick(loaded.Asset, type);
        if (asset is not null) loaded.References++;
        return asset;
    }

    public AssetRequest LoadAsync<T>(string name) where T : class => LoadAsync(name, typeof(T));

    /// <summary>Gives back one reference taken by a load.</summary>
    public void Release(object asset)
    {
        foreach (var loaded in _loaded.Values)
            if (ReferenceEquals(loaded.Asset, asset) || loaded.Loader.SubAssetsOf(loaded.Asset).Contains(asset))
            {
                loaded.References = Math.Max(0, loaded.References - 1);
                return;
            }
    }

    /// <summary>Destroys every loaded resource that no one holds; returns how many.</summary>
    public int UnloadUnused()
    {
        var unused = _loaded.Where(l => l.Value.References == 0).ToList();
        foreach (var (key, loaded) in unused)
        {
            Destroy(loaded);
            _loaded.Remove(key);
        }
        return unused.Count;
    }

    internal void UnloadAll()
    {
        foreach (var loaded in _loaded.Values) Destroy(loaded);
        _loaded.Clear();
        _prefetched.Clear();
    }

    void Destroy(Loaded loaded) => _library.Release(loaded.Asset, loaded.Loader);

    ResourceFile? Find(string name, Type type)
    {
        if (!_files.TryGetValue(name, out var files)) return null;
        return files.FirstOrDefault(f => _library.AssetTypes.Find(f.Kind.TypeName) is { } loader && loader.CanYield(type));
    }

    Loaded? LoadFile(ResourceFile file)
    {
        if (_loaded.TryGetValue(file.Key, out var cached)) return cached;
        var loader = _library.AssetTypes.Find(file.Kind.TypeName)!;
        var (data, decoded, failure) = TakePrefetched(file) is { } prefetched ? prefetched.GetAwaiter().GetResult() : Decode(file, loader);
        return Finish(file, loader, data, decoded, failure);
    }

    Task<(AssetData? Data, object? Decoded, string? Failure)>? TakePrefetched(ResourceFile file) =>
        _prefetched.Remove(file.Key, out var prefetched) ? prefetched : null;

    (AssetData? Data, object? Decoded, string? Failure) Decode(ResourceFile file, AssetLoader loader)
    {
        try
        {
            var data = new AssetData(Path.GetFileName(file.Name), file.Kind.TypeName, file.Kind.Extension, File.ReadAllBytes(file.FullPath),
                file.Settings, "built-in " + file.Name, null, _library);
            return (data, loader.Decode(data), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentFormatException)
        {
            return (null, null, e.Message);
        }
    }

    // Main thread: makes the object, unless a load that finished first already did.
    Loaded? Finish(ResourceFile file, AssetLoader loader, AssetData? data, object? decoded, string? failure)
    {
        if (_loaded.TryGetValue(file.Key, out var cached)) return cached;
        if (failure is null)
        {
            try
            {
                var loaded = new Loaded(loader.Create(decoded!, data!), loader);
                _loaded[file.Key] = loaded;
                return loaded;
            }
            catch (ContentFormatException e) { failure = e.Message; }
        }
        Log.Warning(ContentLibrary.LogCategory, $"built-in resource \"{file.Name}\" does not load: {failure}");
        return null;
    }
}
