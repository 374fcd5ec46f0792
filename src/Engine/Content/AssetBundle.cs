using System.IO.Compression;
using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>
/// An open asset bundle: a ZIP archive held in memory whose index names every asset with its type.
/// Assets load on demand through the library's loader for their type; each loads once and is shared.
/// Main thread only, except the decoding that asynchronous loads hand to a worker.
/// </summary>
public sealed class AssetBundle
{
    readonly ContentLibrary _library;
    readonly ZipArchive _archive;
    readonly Dictionary<string, BundleIndexEntry> _index;
    readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    AssetBundle(ContentLibrary library, ZipArchive archive, BundleIndex index)
    {
        _library = library;
        _archive = archive;
        Name = index.Name;
        _index = index.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
        AssetNames = index.Assets.Select(a => a.Name).ToArray();
    }

    /// <summary>The name the bundle was built under, such as "mainapp/mainapp_comm.unity3d".</summary>
    public string Name { get; }

    public IReadOnlyList<string> AssetNames { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Opens a bundle from its bytes and registers it with the library under its name.</summary>
    /// <param name="source">Where the bytes came from, for messages (a file path).</param>
    /// <exception cref="ContentFormatException">The bytes are not a bundle; the message says what is wrong.</exception>
    /// <exception cref="InvalidOperationException">A bundle of the same name is already open.</exception>
    public static AssetBundle Open(byte[] data, ContentLibrary library, string source = "bundle")
    {
        var (archive, index) = Read(data, source, library.Limits);
        return Attach(library, archive, index);
    }

    /// <summary>Opens a bundle in the current engine's library; null (and a logged error) when it cannot be opened.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string source = "bundle")
    {
        try
        {
            return Open(data, ContentLibrary.Current, source);
        }
        catch (Exception e) when (e is ContentFormatException or InvalidOperationException)
        {
            Log.Error(ContentLibrary.LogCategory, e.Message);
            return null;
        }
    }

    /// <summary>Reads the archive on a worker thread and registers the bundle on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data, string source = "bundle")
    {
        var library = ContentLibrary.Current;
        var request = new AssetBundleCreateRequest();
        Task.Run(() =>
        {
            try
            {
                var (archive, index) = Read(data, source, library.Limits);
                library.PostToMainThread(() =>
                {
                    try
                    {
                        request.Finish(Attach(library, archive, index));
                    }
                    catch (InvalidOperationException e)
                    {
                        Log.Error(ContentLibrary.LogCategory, $"{source}: {e.Message}");
                        request.Finish(null);
                    }
                });
            }
            catch (Exception e)
            {
                // Whatever went wrong on the worker, the request completes: a bundle is refused, never lost.
                string message = e is ContentFormatException ? e.Message : $"{source}: not a bundle ({e.GetType().Name}: {e.Message})";
                library.PostToMainThread(() =>
                {
                    Log.Error(ContentLibrary.LogCategory, message);
                    request.Finish(null);
                });
            }
        });
        return request;
    }

    static (ZipArchive Archive, BundleIndex Index) Read(byte[] data, string source, ContentLimits limits)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new ContentFormatException($"{source}: not a bundle archive ({e.Message})", e);
        }
        try
        {
            return (archive, ReadIndex(archive, source, limits));
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    static AssetBundle Attach(ContentLibrary library, ZipArchive archive, BundleIndex index)
    {
        var bundle = new AssetBundle(library, archive, index);
        try
        {
            library.Register(bundle);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
        return bundle;
    }

    static BundleIndex ReadIndex(ZipArchive archive, string source, ContentLimits limits)
    {
        var indexEntry = archive.GetEntry(BundleIndex.EntryName)
            ?? throw new ContentFormatException($"{source}: the archive has no index entry \"{BundleIndex.EntryName}\"");
        // Two entries of one name: which one a reader takes is its own choice, so neither is trusted.
        if (archive.Entries.Count(e => e.FullName == BundleIndex.EntryName) > 1)
            throw new ContentFormatException($"{source}: the archive holds the index entry \"{BundleIndex.EntryName}\" twice");
        BundleIndex? index;
        try
        {
            var bytes = ReadEntry(indexEntry, limits.MaxIndexBytes, $"{source}: the index entry", "the index size limit");
            index = JsonSerializer.Deserialize<BundleIndex>(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new ContentFormatException($"{source}: the index entry is unreadable: {e.Message}", e);
        }
        if (index is null || index.Format != BundleIndex.CurrentFormat)
            throw new ContentFormatException($"{source}: the index is not of the format \"{BundleIndex.CurrentFormat}\"");
        if (string.IsNullOrEmpty(index.Name))
            throw new ContentFormatException($"{source}: the index gives the bundle no name");
        if (index.Assets is null)
            throw new ContentFormatException($"{source}: the index's \"assets\" is not a list");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (asset, at) in index.Assets.Select((a, i) => (a, i)))
        {
            if (asset is null)
                throw new ContentFormatException($"{source}: index entry {at} is null");
            if (string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.Type) || string.IsNullOrEmpty(asset.Entry))
                throw new ContentFormatException($"{source}: index entry {at} lacks a name, a type or an entry");
            if (!names.Add(asset.Name))
                throw new ContentFormatException($"{source}: the index names the asset \"{asset.Name}\" twice");
            if (archive.GetEntry(asset.Entry) is null)
                throw new ContentFormatException($"{source}: asset \"{asset.Name}\" names the missing entry \"{asset.Entry}\"");
        }
        return index;
    }

    public bool Contains(string assetName) => _index.ContainsKey(assetName);

    /// <summary>The type name the index gives the asset ("texture", "text"), or null.</summary>
    public string? GetAssetTypeName(string assetName) => _index.GetValueOrDefault(assetName)?.Type;

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>
    /// The asset of that name when it is of (or derives from) the type asked for, else its first sub-asset of
    /// that type (a sprite picture loaded as a texture gives its texture); otherwise null.
    /// </summary>
    public object? LoadAsset(string assetName, Type type) => LoadPart(assetName, type, null);

    /// <summary>One named sub-asset of an asset, such as the sprite "up" of the sheet "buttons"; null when there is none.</summary>
    public T? LoadSubAsset<T>(string assetName, string subAssetName) where T : class => LoadSubAsset(assetName, subAssetName, typeof(T)) as T;

    public object? LoadSubAsset(string assetName, string subAssetName, Type type) => LoadPart(assetName, type, subAssetName);

    object? LoadPart(string assetName, Type type, string? subAssetName)
    {
        ThrowIfUnloaded();
        if (!_index.TryGetValue(assetName, out var entry)) return null;
        var loader = LoaderFor(entry);
        if (loader is null || !loader.CanYield(type)) return null;
        return LoadMain(entry, loader) is { } asset ? loader.Pick(asset, type, subAssetName) : null;
    }

    /// <summary>
    /// Loads an asset with its decoding on a worker thread; the request completes on the main thread.
    /// An asset loaded before completes the request at once.
    /// </summary>
    public AssetRequest LoadAssetAsync<T>(string assetName) where T : class => LoadAssetAsync(assetName, typeof(T));

    public AssetRequest LoadAssetAsync(string assetName, Type type)
    {
        ThrowIfUnloaded();
        var request = new AssetRequest();
        if (!_index.TryGetValue(assetName, out var entry) || LoaderFor(entry) is not { } loader || !loader.CanYield(type))
        {
            request.Finish(null);
            return request;
        }
        if (_loaded.TryGetValue(assetName, out var cached))
        {
            request.Finish(loader.Pick(cached, type));
            return request;
        }
        Task.Run(() =>
        {
            var prepared = Prepare(entry, loader);
            _library.PostToMainThread(() => request.Finish(FinishLoad(entry, loader, prepared) is { } asset ? loader.Pick(asset, type) : null));
        });
        return request;
    }

    // Main thread: makes the engine object, unless a load that finished first already did.
    object? FinishLoad(BundleIndexEntry entry, AssetLoader loader, PreparedAsset prepared)
    {
        if (IsUnloaded) return null;
        if (_loaded.TryGetValue(entry.Name, out var cached)) return cached;
        string? failure = prepared.Failure;
        if (failure is null)
        {
            try
            {
                var asset = loader.Create(prepared.Decoded!, prepared.Data!);
                _loaded[entry.Name] = asset;
                return asset;
            }
            catch (ContentFormatException e) { failure = e.Message; }
            catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message}"; }
        }
        Log.Warning(ContentLibrary.LogCategory, $"{Name}: asset \"{entry.Name}\" does not load: {failure}");
        return null;
    }

    /// <summary>Every asset of the type, including sub-assets such as a sprite sheet's sprites, in index order.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        ThrowIfUnloaded();
        var found = new List<T>();
        foreach (var name in AssetNames) found.AddRange(LoadAssetWithSubAssets<T>(name));
        return found.ToArray();
    }

    /// <summary>The asset and its sub-assets that are of the type asked for.</summary>
    public T[] LoadAssetWithSubAssets<T>(string assetName) where T : class
    {
        ThrowIfUnloaded();
        if (!_index.TryGetValue(assetName, out var entry)) return [];
        var loader = LoaderFor(entry);
        if (loader is null || !loader.CanYield(typeof(T))) return [];
        var asset = LoadMain(entry, loader);
        if (asset is null) return [];
        var found = new List<T>();
        if (asset is T main) found.Add(main);
        found.AddRange(loader.SubAssetsOf(asset).OfType<T>());
        return found.ToArray();
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it (and their
    /// sub-assets) are destroyed too: at once on the engine's main thread, posted there from any other.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var (name, asset) in _loaded)
                _library.Release(asset, _library.AssetTypes.Find(_index[name].Type));
        }
        _loaded.Clear();
        lock (_archive) _archive.Dispose();
        _library.Unregister(this);
    }

    AssetLoader? LoaderFor(BundleIndexEntry entry)
    {
        var loader = _library.AssetTypes.Find(entry.Type);
        if (loader is null)
            Log.Warning(ContentLibrary.LogCategory, $"{Name}: asset \"{entry.Name}\" is of type \"{entry.Type}\", for which no loader is registered");
        return loader;
    }

    object? LoadMain(BundleIndexEntry entry, AssetLoader loader)
    {
        if (_loaded.TryGetValue(entry.Name, out var cached)) return cached;
        var prepared = Prepare(entry, loader);
        return FinishLoad(entry, loader, prepared);
    }

    /// <summary>The part of a load that may run on a worker: reading the entry and decoding it.</summary>
    PreparedAsset Prepare(BundleIndexEntry entry, AssetLoader loader)
    {
        try
        {
            var data = ReadData(entry, loader);
            return new PreparedAsset(data, loader.Decode(data), null);
        }
        catch (ContentFormatException e) { return new PreparedAsset(null, null, e.Message); }
        catch (ObjectDisposedException) { return new PreparedAsset(null, null, "the bundle was unloaded during the load"); }
        // A loader's unforeseen fault (a null where a value belongs, say) is this asset's failure, not the caller's.
        catch (Exception e) { return new PreparedAsset(null, null, $"{e.GetType().Name}: {e.Message}"); }
    }

    readonly record struct PreparedAsset(AssetData? Data, object? Decoded, string? Failure);

    AssetData ReadData(BundleIndexEntry entry, AssetLoader loader)
    {
        long limit = _library.Limits.MaxEntryBytes;
        string limitName = "the entry size limit";
        if (loader.MaxEntryBytes is { } own && own < limit) (limit, limitName) = (own, $"the size limit of a {loader.TypeName}");
        byte[] bytes;
        lock (_archive)
        {
            ObjectDisposedException.ThrowIf(IsUnloaded, this);
            bytes = ReadEntry(_archive.GetEntry(entry.Entry)!, limit, $"entry \"{entry.Entry}\"", limitName);
        }
        return new AssetData(entry.Name, entry.Type, Path.GetExtension(entry.Entry).ToLowerInvariant(), bytes,
            entry.Settings, Name, Name, _library);
    }

    /// <summary>
    /// An entry's bytes, allocated for the size the archive declares once that is within the limit, and
    /// refused when the data inflates to more or less than that or its checksum does not match (archive
    /// readers do not check it themselves).
    /// </summary>
    static byte[] ReadEntry(ZipArchiveEntry zipEntry, long limit, string what, string limitName)
    {
        long declared = zipEntry.Length;
        if (declared > limit)
            throw new ContentFormatException($"{what} declares {declared} bytes, past {limitName} of {limit}");
        var bytes = new byte[declared];
        try
        {
            using var stream = zipEntry.Open();
            stream.ReadExactly(bytes);
            if (stream.ReadByte() >= 0) throw new ContentFormatException($"{what} is damaged: it inflates past the {declared} bytes it declares");
        }
        catch (EndOfStreamException) { throw new ContentFormatException($"{what} is damaged: it inflates to less than the {declared} bytes it declares"); }
        catch (Exception e) when (e is InvalidDataException or IOException and not EndOfStreamException)
        {
            throw new ContentFormatException($"{what} is damaged: {e.Message}", e);
        }
        if (System.IO.Hashing.Crc32.HashToUInt32(bytes) != zipEntry.Crc32)
            throw new ContentFormatException($"{what} is damaged: its checksum does not match");
        return bytes;
    }

    void ThrowIfUnloaded()
    {
        if (IsUnloaded) throw new InvalidOperationException($"the bundle \"{Name}\" has been unloaded");
    }

    public override string ToString() => Name;
}
