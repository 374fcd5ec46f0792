namespace Pinwheel.Content;

/// <summary>
/// An asynchronous content operation: a task yields it to wait until it is done, or subscribes to
/// <see cref="Completed"/>. It completes on the main thread.
/// </summary>
public abstract class ContentRequest : WaitCondition
{
    Action<ContentRequest>? _completed;

    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Called once on the main thread when the request is done; at once when it already is.</summary>
    public event Action<ContentRequest> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    protected void Complete()
    {
        IsDone = true;
        var completed = _completed;
        _completed = null;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"completion callback of {GetType().Name}");
        }
    }
}

/// <summary>The asynchronous opening of a bundle; <see cref="AssetBundle"/> is null when it failed.</summary>
public sealed class AssetBundleCreateRequest : ContentRequest
{
    public AssetBundle? AssetBundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        AssetBundle = bundle;
        Complete();
    }
}

/// <summary>The asynchronous load of an asset from a bundle or the built-in resources; <see cref="Asset"/> is null when it is missing, of another type or failed.</summary>
public sealed class AssetRequest : ContentRequest
{
    public object? Asset { get; private set; }

    internal void Finish(object? asset)
    {
        Asset = asset;
        Complete();
    }
}
