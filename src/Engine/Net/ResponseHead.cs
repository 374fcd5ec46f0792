/*
 * Copies status, length and headers out of an HttpResponseMessage on the network side, so the main
 * thread can read them after the response is disposed.
 */
using System.Net.Http.Headers;

namespace Pinwheel.Net;

/// <summary>The status line and headers of a response, as they arrived before the body.</summary>
sealed class ResponseHead
{
    public required int StatusCode { get; init; }
    /// <summary>
    /// Has no trailing space when the reason phrase is empty, as in "HTTP/1.1 404".
    /// </summary>
    public required string StatusLine { get; init; }
    /// <summary>-1 when the response announced no length.</summary>
    public required long ContentLength { get; init; }
    public required Dictionary<string, string> Headers { get; init; }

    public static ResponseHead From(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers);
        // Body headers such as Content-Type live in this separate collection; without it, lookups
        // would miss them.
        Add(headers, response.Content.Headers);
        int code = (int)response.StatusCode;
        return new ResponseHead
        {
            StatusCode = code,
            StatusLine = $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd(),
            ContentLength = response.Content.Headers.ContentLength ?? -1,
            Headers = headers,
        };
    }

    static void Add(Dictionary<string, string> into, HttpHeaders headers)
    {
        // NonValidated skips parsing, so malformed values survive; repeated values "a" and "b"
        // become "a, b".
        foreach (var (name, values) in headers.NonValidated) into[name] = string.Join(", ", values);
    }
}
