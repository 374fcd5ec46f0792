using System.Text.Json;

namespace Pinwheel.Shell;

/// <summary>One content server: its base URL, the text that stands for "/" in request paths, and a query for every request.</summary>
public sealed class ConfigUrls
{
    /// <summary>Base URL, ending with "/".</summary>
    public string url = "";
    /// <summary>Replaces every "/" in the path part of a URL; "/" itself (or "") leaves paths unchanged.</summary>
    public string slash = "";
    /// <summary>Query text without the leading "?"; "" for none.</summary>
    public string suffix = "";

    public ConfigUrls() { }

    public ConfigUrls(string url, string slash, string suffix)
    {
        this.url = url;
        this.slash = slash;
        this.suffix = suffix;
    }
}

/// <summary>The two server lists: <see cref="urls"/> for release builds, <see cref="test_urls"/> while the debug mode is on.</summary>
public sealed class RemoteConfig
{
    public List<ConfigUrls?> urls = new();
    public List<ConfigUrls?> test_urls = new();

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// The built-in lists (both the same list): in China the China delivery host alone; elsewhere the storage
    /// bucket's download endpoint, then the delivery host.
    /// </summary>
    public static RemoteConfig BuiltIn(DeploymentSettings deployment, bool inChina)
    {
        var list = inChina
            ? new List<ConfigUrls?> { new(deployment.ChinaContentDeliveryUrl, "/", "") }
            : new List<ConfigUrls?> { new(deployment.StorageDownloadUrl, "/", ""), new(deployment.ContentDeliveryUrl, "/", "") };
        return new RemoteConfig { urls = list, test_urls = list };
    }

    /// <summary>The configuration the native SDK hands over as JSON, or null when the text holds none ("null").</summary>
    /// <exception cref="JsonException">The text is not such a configuration.</exception>
    public static RemoteConfig? Parse(string text)
    {
        var read = JsonSerializer.Deserialize<RemoteConfig>(text, Json);
        if (read is null) return null;
        // A missing key is an empty list; a missing text is "".
        read.urls = Normalized(read.urls);
        read.test_urls = Normalized(read.test_urls);
        return read;
    }

    static List<ConfigUrls?> Normalized(List<ConfigUrls?>? list)
    {
        if (list is null) return new();
        foreach (var entry in list)
        {
            if (entry is null) continue;
            entry.url ??= "";
            entry.slash ??= "";
            entry.suffix ??= "";
        }
        return list;
    }
}
