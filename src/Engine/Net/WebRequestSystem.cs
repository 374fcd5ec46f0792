namespace Pinwheel.Net;

/// <summary>
/// Keeps the engine's running web requests, so disposing the engine stops their transfers and closes their
/// connections (nothing would deliver to them any more). Added by the first request an engine sends; takes no
/// part in the frame.
/// </summary>
internal sealed class WebRequestSystem : EngineSystem
{
    private readonly HashSet<WebRequest> _running = [];

    public static WebRequestSystem Of(Engine engine) => engine.GetSystem<WebRequestSystem>() ?? engine.AddSystem(new WebRequestSystem());

    public int RunningCount => _running.Count;

    public void Started(WebRequest request) => _running.Add(request);

    public void Ended(WebRequest request) => _running.Remove(request);

    public override void Dispose()
    {
        foreach (var request in _running.ToArray()) request.Abort();
        _running.Clear();
    }
}
