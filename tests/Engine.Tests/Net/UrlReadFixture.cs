using Pinwheel.Net;

namespace Pinwheel.Tests;

/// <summary>A temporary folder and an engine that runs URL reads to their end.</summary>
public sealed class UrlReadFixture : IDisposable
{
    public readonly TempFolder Temp = new();
    public readonly HeadlessHost Host = new(1.0 / 60);

    public UrlReader ReadToEnd(string url)
    {
        var reader = UrlReader.Read(url);
        Host.RunUntilDelivered(() => reader.IsDone, TimeSpan.FromSeconds(10));
        return reader;
    }

    public void Dispose()
    {
        Host.Dispose();
        Temp.Dispose();
    }
}
