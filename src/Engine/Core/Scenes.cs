namespace Pinwheel;

public enum SceneLoadMode { Replace, Additive }

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>The index in the scene list, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => RootTransforms.Count;

    public SceneObject[] GetRootObjects() => RootTransforms.Select(t => t.SceneObject).ToArray();

    internal void AddRoot(SceneObject obj) => RootTransforms.Add(obj.Transform);
    internal void RemoveRoot(SceneObject obj) => RootTransforms.Remove(obj.Transform);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>Builds the content of a scene into it (scenes made in code; data scenes register a builder that reads a file).</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// The scene list and the loaded scenes. Loads are requests: they happen at the end of the frame in
/// which they were asked for, after deferred destroys. A replacing load destroys every object of the
/// loaded scenes except those kept alive.
/// </summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    readonly List<(string Name, SceneBuilder Build)> _list = new();
    readonly List<Scene> _loaded = new();
    readonly Queue<(int Index, SceneLoadMode Mode)> _requests = new();
    Scene? _building;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        KeepAliveScene = new Scene("KeepAlive", -1);
        ActiveScene = new Scene("", -1);
        _loaded.Add(ActiveScene);
    }

    /// <summary>Fired after a scene was loaded and built, with its name and mode.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects kept alive across replacing loads.</summary>
    public Scene KeepAliveScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int SceneCountInList => _list.Count;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    internal Scene CreationScene => _building ?? ActiveScene;

    /// <summary>Adds a scene to the list; its build index is its place in the list.</summary>
    public int Register(string name, SceneBuilder build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0) throw new ArgumentException($"a scene named '{name}' is already in the scene list", nameof(name));
        _list.Add((name, build));
        return _list.Count - 1;
    }

    public int IndexOf(string name) => _list.FindIndex(s => s.Name == name);
    public string NameOf(int buildIndex) => _list[buildIndex].Name;

    public Scene? GetLoadedScene(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) throw new ArgumentException($"scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    public void LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}' in the scene list ({string.Join(", ", _list.Select(s => s.Name))})", nameof(name));
        _requests.Enqueue((index, mode));
    }

    public void LoadScene(int buildIndex, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        if (buildIndex < 0 || buildIndex >= _list.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the scene list has {_list.Count} scenes");
        _requests.Enqueue((buildIndex, mode));
    }

    /// <summary>Unloads an additively loaded scene at once, destroying its objects.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) return;
        foreach (var root in scene.GetRootObjects()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.FirstOrDefault() ?? NewEmptyScene();
    }

    Scene NewEmptyScene()
    {
        var s = new Scene("", -1);
        _loaded.Add(s);
        return s;
    }

    internal bool HasPendingLoads => _requests.Count > 0;

    internal void RunPendingLoads()
    {
        while (_requests.Count > 0)
        {
            var (index, mode) = _requests.Dequeue();
            Load(index, mode);
        }
    }

    void Load(int index, SceneLoadMode mode)
    {
        var (name, build) = _list[index];
        if (mode == SceneLoadMode.Replace)
        {
            foreach (var scene in _loaded.ToArray())
            {
                foreach (var root in scene.GetRootObjects()) EngineObject.DestroyImmediate(root);
                scene.IsLoaded = false;
            }
            _loaded.Clear();
        }
        var loaded = new Scene(name, index);
        _loaded.Add(loaded);
        if (mode == SceneLoadMode.Replace) ActiveScene = loaded;
        _building = loaded;
        if (StartupTimeline.Enabled) StartupTimeline.Mark($"scene '{name}': building");
        try
        {
            build(loaded);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"building scene '{name}'");
        }
        finally
        {
            _building = null;
        }
        try { SceneLoaded?.Invoke(loaded, mode); }
        catch (Exception ex) { Log.Exception(ex, $"scene-loaded handler of '{name}'"); }
        _engine.NotifySceneLoaded(loaded, mode);
        if (StartupTimeline.Enabled) StartupTimeline.Mark($"scene '{name}': loaded");
    }

    internal void MoveToKeepAlive(SceneObject root)
    {
        if (root.Scene == KeepAliveScene) return;
        root.Scene.RemoveRoot(root);
        root.Transform.SetSceneRecursive(KeepAliveScene);
        KeepAliveScene.AddRoot(root);
    }

    /// <summary>All scenes with objects: the loaded ones, then the keep-alive scene.</summary>
    internal IEnumerable<Scene> ScenesWithObjects()
    {
        foreach (var s in _loaded) yield return s;
        yield return KeepAliveScene;
    }

    internal SceneObject? FindActive(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/');
            int slash = parts.IndexOf('/');
            string rootName = slash < 0 ? parts : parts[..slash];
            string rest = slash < 0 ? "" : parts[(slash + 1)..];
            foreach (var scene in ScenesWithObjects())
                foreach (var root in scene.RootTransforms)
                {
                    if (root.Name != rootName || !root.SceneObject.ActiveInHierarchy) continue;
                    var t = rest.Length == 0 ? root : root.Find(rest);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var scene in ScenesWithObjects())
            foreach (var root in scene.RootTransforms)
                if (FindInTree(root, name) is { } found) return found;
        return null;
    }

    static SceneObject? FindInTree(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t.SceneObject;
        foreach (var c in t.Children)
            if (FindInTree(c, name) is { } found) return found;
        return null;
    }
}
