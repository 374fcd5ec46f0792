using Pinwheel.IO;
using System.Collections;

namespace Pinwheel.Shell;

/// <summary>
/// Downloads many small files, at most <see cref="maxLoadingCount"/> at a time and at most one new
/// transfer per frame, and reports on groups: progress as the share of finished files, success when
/// all are done, failure once, on the first file that fails.
///
/// A failed item keeps its place (and its slot) in the running list until the caller stops it or
/// everything: the updater always cancels a group after a failure, so failed items do not pile up.
/// Callers that go on after a failure must cancel the failed assets themselves.
/// </summary>
public sealed class DownloadSingleFiles : SingletonBehaviour<DownloadSingleFiles>
{
    /// <summary>One file to fetch: a URL, the full local path to write, and an optional check of the written file.</summary>
    public sealed class Asset
    {
        readonly string _localFile;
        readonly string _webUrl;

        public Action<Asset>? onComplete;
        public Action? onError;

        /// <param name="verify">Asked once the file is written, before it is reported complete; false fails the asset (the check deals with the file).</param>
        public Asset(string webUrl, string localFile, Func<Asset, bool>? verify = null)
        {
            _webUrl = webUrl;
            _localFile = localFile;
            Verify = verify;
        }

        public Func<Asset, bool>? Verify { get; }

        public string LocalFile => _localFile;
        public string WebUrl => _webUrl;

        public override string ToString() => $"{_webUrl} -> {_localFile}";
    }

    public int maxLoadingCount = 10;
    public bool debug = true;
    readonly List<Asset> _allAssets = new();
    readonly List<Item> _currItems = new();

    public DownloadSingleFiles() : base("[DownloadManager]") { }

    public static bool IsInited() => HasInstance;

    /// <summary>Waiting assets, first in first out.</summary>
    public int WaitingCount => _allAssets.Count;
    /// <summary>Running (and failed) transfers.</summary>
    public int RunningCount => _currItems.Count;

    protected override void OnSingletonCreate() => maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 10);

    /// <summary>Queues every asset, in order, as one group.</summary>
    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[]>? onLoadFailed, Action<Asset[], float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(assetGroup);
        var group = new Group(assetGroup, onLoaded, onLoadFailed, onProgress);
        foreach (var asset in assetGroup)
        {
            asset.onComplete = group.Succeeded;
            asset.onError = group.Failed;
            _allAssets.Add(asset);
        }
    }

    public void LoadAsset(Asset asset) => _allAssets.Add(asset ?? throw new ArgumentNullException(nameof(asset)));

    /// <summary>Cancels one asset, running or waiting; no group callback is called.</summary>
    public void StopLoadAsset(Asset asset)
    {
        int index = _currItems.FindIndex(item => !item.IsDestroyed && ReferenceEquals(item.asset, asset));
        if (index >= 0)
        {
            var item = _currItems[index];
            item.StopDownload();
            DestroyImmediate(item.SceneObject);
            _currItems.RemoveAt(index);
        }
        _allAssets.RemoveAll(a => ReferenceEquals(a, asset));
    }

    /// <summary>
    /// Cancels everything; no group callback is called. Running transfers stop at once (not only when
    /// their objects go at the end of the frame), so no item can still report in the frame of the cancel.
    /// </summary>
    public void DisposeAll()
    {
        StopAllTasks();
        _allAssets.Clear();
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.GetComponent<Item>()?.StopDownload();
            Destroy(child.SceneObject);
        }
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < _currItems.Count;)
        {
            var item = _currItems[i];
            if (item.IsDestroyed)
            {
                _currItems.RemoveAt(i);
            }
            else if (item.isComplete)
            {
                _currItems.RemoveAt(i);
                DestroyImmediate(item.SceneObject);
            }
            else i++;
        }
        if (_currItems.Count < maxLoadingCount && _allAssets.Count > 0)
        {
            var asset = _allAssets[0];
            _allAssets.RemoveAt(0);
            var obj = new SceneObject("Item");
            obj.Transform.SetParent(Transform, false);
            var item = obj.AddComponent<Item>();
            _currItems.Add(item);
            item.StartDownload(asset);
        }
    }

    sealed class Group(Asset[] assets, Action<Asset[]>? onLoaded, Action<Asset[]>? onLoadFailed, Action<Asset[], float>? onProgress)
    {
        int _unfinished = assets.Length;
        Action<Asset[]>? _onLoadFailed = onLoadFailed;

        public void Succeeded(Asset _)
        {
            _unfinished--;
            onProgress?.Invoke(assets, 1f - (float)_unfinished / assets.Length);
            if (_unfinished == 0) onLoaded?.Invoke(assets);
        }

        public void Failed()
        {
            _unfinished--;
            var failed = _onLoadFailed;
            _onLoadFailed = null;
            // Only the first failure is reported; the rest of the group goes on, and if it all
            // finishes, the success step still reports the group loaded.
            failed?.Invoke(assets);
        }
    }

    /// <summary>One running transfer, on a child object named "Item": fetches the whole file, then writes it.</summary>
    public sealed class Item : Behaviour
    {
        Asset? _asset;
        SimpleDownload? _downloader;
        Task? _write;
        bool _isComplete;

        public Asset? asset => _asset;
        public bool isComplete => _isComplete;

        public void StartDownload(Asset asset)
        {
            _isComplete = false;
            _asset = asset;
            Log.Message("DownloadSingleFiles>> start load:" + asset.LocalFile);
            StartTask(Download(asset));
        }

        IEnumerator Download(Asset asset)
        {
            _downloader = new SimpleDownload(asset.WebUrl);
            yield return _downloader;
            var downloader = _downloader;
            _downloader = null;
            if (downloader.isError)
            {
                string failure = downloader.Failure;
                downloader.Dispose();
                Log.Warning("DownloadSingleFiles>> error:" + asset.LocalFile);
                Log.Error("DownloadSingleFiles>> " + asset.WebUrl + " failed: " + failure);
                asset.onError?.Invoke();
                yield break;
            }
            var data = downloader.Data;
            downloader.Dispose();
            // An existing file at the path is left as it is. An empty body still makes an (empty) file. It is on the
            // disk before anyone moves it over a final name. Writing and flushing 2 MB takes milliseconds, so it runs
            // on a worker while the frames (and the other transfers) go on; the callbacks still come on the main thread.
            if (!FileSystem.FileExists(asset.LocalFile))
            {
                var path = asset.LocalFile;
                var write = _write = Task.Run(() => FileSystem.WriteAllBytes(path, data, flushToDisk: true));
                yield return new WaitUntil(() => write.IsCompleted);
                var failed = write.Exception?.InnerException;
                _write = null;
                if (failed is not null)
                {
                    Log.Warning("DownloadSingleFiles>> error:" + asset.LocalFile);
                    Log.Error("DownloadSingleFiles>> " + asset.LocalFile + " could not be written: " + failed.Message);
                    asset.onError?.Invoke();
                    yield break;
                }
            }
            if (asset.Verify is { } verify && !verify(asset))
            {
                Log.Warning("DownloadSingleFiles>> refused by its check:" + asset.LocalFile);
                asset.onError?.Invoke();
                yield break;
            }
            asset.onComplete?.Invoke(asset);
            Log.Message("DownloadSingleFiles>> success:" + asset.LocalFile);
            _isComplete = true;
        }

        public void StopDownload()
        {
            StopAllTasks();
            // A cancelled item leaves nothing being written behind it: whoever cancels may clean the folder next.
            try { _write?.Wait(); } catch (AggregateException) { }
            _write = null;
            var downloader = _downloader;
            _downloader = null;
            downloader?.Dispose();
            _asset = null;
        }

        protected override void OnDestroy() => StopDownload();
    }
}
