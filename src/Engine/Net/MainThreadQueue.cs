namespace Pinwheel.Net;

/// <summary>How transfers hand their deliveries to the main thread: to run between frames, in posting order.</summary>
internal static class MainThreadQueue
{
    [ThreadStatic] private static Action<Action>? _post;

    /// <summary>The poster of the calling (main) thread.</summary>
    public static Action<Action> ForCurrentThread() =>
        _post ?? (Engine.Current is { } engine ? (Action<Action>)engine.Post : null) ?? throw new InvalidOperationException("web requests are sent from the main thread of a running engine");

    public static void Use(Action<Action>? post) => _post = post;
}
