namespace Pinwheel.Shell;

/// <summary>
/// A process-wide manager: one component on its own scene object, named in brackets, kept alive across
/// scene loads and created on first use of <see cref="Instance"/>. A second copy that finds one present
/// destroys its own object. One instance per engine thread, so tests on parallel engines do not meet.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    [ThreadStatic] static T? _instance;
    [ThreadStatic] static bool _creatingInstance;
    readonly bool _namesPlacedObject;

    /// <param name="objectName">The bracketed name of the manager's object, such as "[DownloadManager]".</param>
    /// <param name="namesPlacedObject">False: a manager placed on an object by the scene keeps that object's name.</param>
    protected SingletonBehaviour(string objectName, bool namesPlacedObject = true)
    {
        ObjectName = objectName;
        _namesPlacedObject = namesPlacedObject;
    }

    public string ObjectName { get; }

    public static T Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                _creatingInstance = true;
                try { new SceneObject(typeof(T).Name).AddComponent<T>(); }
                finally { _creatingInstance = false; }
            }
            return _instance ?? throw new InvalidOperationException($"{typeof(T).Name} could not be created");
        }
    }

    /// <summary>Whether the manager exists (without creating it).</summary>
    public static bool HasInstance => IsAlive(_instance);

    static bool IsAlive(T? instance) => instance is not null && !instance.IsDestroyed && instance.SceneObject.Engine == Engine.Current;

    protected sealed override void OnCreate()
    {
        if (IsAlive(_instance) && _instance != this)
        {
            Destroy(SceneObject);
            IsDuplicate = true;
            return;
        }
        _instance = (T)this;
        if (_namesPlacedObject || _creatingInstance) SceneObject.Name = ObjectName;
        if (SceneObject.Transform.Parent is null) SceneObject.KeepAlive(SceneObject);
        OnSingletonCreate();
    }

    /// <summary>True for a second copy that is destroying itself; it should do nothing more.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>The manager's own creation step, run once for the copy that became the manager.</summary>
    protected virtual void OnSingletonCreate() { }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        OnSingletonDestroy();
    }

    protected virtual void OnSingletonDestroy() { }
}
