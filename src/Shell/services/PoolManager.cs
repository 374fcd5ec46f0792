namespace Pinwheel.Shell;

/// <summary>
/// Pools of inactive copies kept below the pool's own object, by the source object's name or by a component
/// type's full name. <see cref="Instance"/> is the last pool created; a pool's map goes with its object.
/// </summary>
public sealed class PoolManager : Behaviour
{
    const int Refill = 5;

    [ThreadStatic] static PoolManager? _instance;

    readonly Dictionary<string, List<SceneObject>> _pools = new(StringComparer.Ordinal);

    public static PoolManager? Instance => _instance is { IsDestroyed: false } pool ? pool : null;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        _pools.Clear();
        if (_instance == this) _instance = null;
    }

    /// <summary>Adds <paramref name="size"/> copies unless the pool already holds that many.</summary>
    public void Init(SceneObject source, int size) => Fill(source.Name, source, size);

    /// <summary>An object of the pool, activated; five new copies are made when the pool is empty.</summary>
    public SceneObject Get(SceneObject source)
    {
        var pool = _pools.GetValueOrDefault(source.Name);
        while (pool is null || pool.Count == 0)
        {
            Init(source, Refill);
            pool = _pools[source.Name];
        }
        return Take(pool);
    }

    /// <summary>Puts the object back: below the pool, inactive, renamed to the key.</summary>
    public void BackToPool(string name, Transform tran)
    {
        tran.SetParent(Transform, keepWorldPose: false);
        tran.SceneObject.SetActive(false);
        tran.SceneObject.Name = name;
        var pool = PoolOf(name);
        if (!pool.Contains(tran.SceneObject)) pool.Add(tran.SceneObject);
    }

    public void Init<T>(T source, int size) where T : Component => Fill(Key<T>(), source, size);

    public T Get<T>(T source) where T : Component
    {
        var pool = PoolOf(Key<T>());
        if (pool.Count == 0) Init(source, Refill);
        return Take(pool).GetComponent<T>()!;
    }

    public void BackToPool<T>(Transform tran) where T : Component => BackToPool(Key<T>(), tran);

    public void BackToPool<T>(T t) where T : Component => BackToPool<T>(t.Transform);

    /// <summary>How many inactive objects the pool of that key holds.</summary>
    public int CountOf(string key) => _pools.GetValueOrDefault(key)?.Count ?? 0;

    static string Key<T>() => typeof(T).FullName ?? typeof(T).Name;

    List<SceneObject> PoolOf(string key)
    {
        if (!_pools.TryGetValue(key, out var pool)) _pools[key] = pool = new List<SceneObject>();
        return pool;
    }

    // Adds size copies, not the difference to size, when the pool holds fewer.
    void Fill(string key, EngineObject source, int size)
    {
        var pool = PoolOf(key);
        if (pool.Count >= size) return;
        for (int i = 0; i < size; i++)
        {
            var copy = SceneObject.Instantiate(source, Transform) switch
            {
                SceneObject o => o,
                Component c => c.SceneObject,
                var other => throw new InvalidOperationException($"{other} cannot be pooled"),
            };
            copy.SetActive(false);
            copy.Name = key;
            pool.Add(copy);
        }
    }

    static SceneObject Take(List<SceneObject> pool)
    {
        var taken = pool[0];
        pool.RemoveAt(0);
        taken.SetActive(true);
        return taken;
    }
}
