using System.Collections;

namespace Pinwheel.Shell;

/// <summary>The one small request of an operation at a time (probe, list or meta file), read whole into memory.</summary>
/// <param name="realtime">The engine's real-time clock, which the time-out runs on.</param>
sealed class PlainRequest(Func<double> realtime)
{
    WebRequest? _request;

    /// <summary>Sends the request and waits for its end, or for the time-out when one is given.</summary>
    public IEnumerator Send(string url, double timeoutSeconds = 0)
    {
        var request = _request = Downloads.Limited(WebRequest.Get(url));
        request.Send();
        double deadline = realtime() + timeoutSeconds;
        while (!request.IsDone)
        {
            if (timeoutSeconds > 0 && realtime() >= deadline)
            {
                request.Abort();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The status of the finished request (0 when it got no answer); releases the request.</summary>
    public int TakeStatus()
    {
        int status = _request?.StatusCode ?? 0;
        Downloads.Release(ref _request);
        return status;
    }

    /// <summary>The body of the finished request when it arrived whole with status 200; releases the request.</summary>
    /// <param name="failure">What went wrong otherwise (the transport error or the status, and the bytes received); "" on success.</param>
    public bool TakeText(out string text, out string failure)
    {
        var request = _request;
        bool ok = request is { IsTransportError: false, StatusCode: 200 };
        text = ok ? request!.Text : "";
        failure = ok || request is null ? "" : $"{request.Error ?? "status " + request.StatusCode} ({request.ReceivedBytes} bytes received)";
        Downloads.Release(ref _request);
        return ok;
    }

    public bool TakeText(out string text) => TakeText(out text, out _);

    public void Stop()
    {
        if (_request is null) return;
        Downloads.Quietly(_request.Abort);
        Downloads.Release(ref _request);
    }
}
