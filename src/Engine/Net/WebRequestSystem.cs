namespace Pinwheel.Net;

/// <summary>
/// Keeps the engine's running web requests, so disposing the engine stops their transfers and closes their
/// connections (nothing would deliver to them any more), and ends each frame's overdue ones (connect and stall
/// time-outs run on the engine's real-time clock). Added by the first request an engine sends.
/// </summary>
sealed class WebRequestSystem : EngineSystem
{
    readonly HashSet<WebRequest> _running = [];
    readonly List<WebRequest> _checking = [];

    public static WebRequestSystem Of(Engine engine) => engine.GetSystem<WebRequestSystem>() ?? engine.AddSystem(new WebRequestSystem());

    public int RunningCount => _running.Count;

    public void Started(WebRequest request) => _running.Add(request);

    public void Ended(WebRequest request) => _running.Remove(request);

    public override void BeginFrame()
    {
        if (_running.Count == 0) return;
        double now = Engine.Time.RealtimeSinceStartup;
        _checking.AddRange(_running);
        foreach (var request in _checking) request.CheckOverdue(now);
        _checking.Clear();
    }

    public override void Dispose()
    {
        foreach (var request in _running.ToArray()) request.Abort();
        _running.Clear();
    }
}
