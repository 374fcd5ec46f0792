using System.Text.Json.Serialization;
using System.Text.Json;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// The values that belong to a deployment, not to the logic: the product identifier, the content servers, the
/// storage bucket and the consent pages. Read from <see cref="FileName"/> in the installation folder.
/// Server roots always end in "/".
/// </summary>
public sealed record DeploymentSettings
{
    public const string FileName = "deployment.json";

    /// <summary>The product's package identifier.</summary>
    public string AppKey { get; init; } = "";
    /// <summary>Root URL of the content-delivery host for every region but China.</summary>
    public string ContentDeliveryUrl { get; init; } = "";
    /// <summary>Root URL of the China content-delivery host.</summary>
    public string ChinaContentDeliveryUrl { get; init; } = "";
    /// <summary>Root URL of the object-storage download endpoint.</summary>
    public string StorageEndpointUrl { get; init; } = "";
    public string StorageBucket { get; init; } = "";
    public string TermsOfUseUrl { get; init; } = "";
    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>Most bytes a download may write when neither a meta file nor the answer says how long it is.</summary>
    public long MaxDownloadBytes { get; init; } = 2L << 30;
    /// <summary>A transfer that receives no byte for this long fails; slow but live transfers go on.</summary>
    public double StallTimeoutSeconds { get; init; } = 30;
    /// <summary>A transfer whose server does not accept the connection within this long fails.</summary>
    public double ConnectTimeoutSeconds { get; init; } = 30;
    /// <summary>Most bytes one package archive may unpack to.</summary>
    public long MaxUnpackedBytes { get; init; } = 4L << 30;
    /// <summary>Most unpacked bytes per packed byte of an archive (only above <see cref="RatioCheckedFromBytes"/> unpacked).</summary>
    public double MaxUnpackRatio { get; init; } = 200;
    /// <summary>Archives that unpack to less than this are never refused for their ratio: small text packs well.</summary>
    public long RatioCheckedFromBytes { get; init; } = 64L << 20;

    /// <summary>The object-storage endpoint's download URL of the bucket: path "/file/" + bucket + "/".</summary>
    [JsonIgnore]
    public string StorageDownloadUrl => StorageEndpointUrl.Length == 0 || StorageBucket.Length == 0 ? "" : StorageEndpointUrl + "file/" + StorageBucket + "/";

    static DeploymentSettings? _current;

    /// <summary>The installation's settings, read on first use; when the file is missing or wrong, the error is logged and every value is "".</summary>
    public static DeploymentSettings Current
    {
        get => _current ??= LoadOrEmpty(Path.Combine(Folders.ApplicationDataFolder, FileName));
        set => _current = value;
    }

    /// <summary>Read from the file again on next use (<see cref="ShellState.Reset"/>).</summary>
    internal static void Reset() => _current = null;

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static DeploymentSettings LoadOrEmpty(string path)
    {
        try
        {
            return Load(path);
        }
        catch (InvalidDataException ex)
        {
            Log.Error("DEPLOYMENT", ex.Message);
            return new DeploymentSettings();
        }
    }

    /// <exception cref="InvalidDataException">The file is missing, not JSON, or holds a value of the wrong shape; the message names the file.</exception>
    public static DeploymentSettings Load(string path)
    {
        DeploymentSettings read;
        try
        {
            read = JsonSerializer.Deserialize<DeploymentSettings>(File.ReadAllText(path), Json) ?? throw new JsonException("the file holds JSON null");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"deployment settings \"{path}\" cannot be read: {ex.Message}", ex);
        }
        return read.Checked(path);
    }

    DeploymentSettings Checked(string path)
    {
        string Root(string name, string? url)
        {
            if (string.IsNullOrEmpty(url)) return "";
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Query.Length > 0)
                throw new InvalidDataException($"deployment settings \"{path}\": {name} must be an http or https URL without a query, got \"{url}\"");
            return url.EndsWith('/') ? url : url + "/";
        }

        string Page(string name, string? url)
        {
            if (string.IsNullOrEmpty(url)) return "";
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new InvalidDataException($"deployment settings \"{path}\": {name} must be an http or https URL, got \"{url}\"");
            return url;
        }

        T Positive<T>(string name, T value) where T : System.Numerics.INumber<T> =>
            value > T.Zero ? value : throw new InvalidDataException($"deployment settings \"{path}\": {name} must be more than 0, got {value}");

        string bucket = StorageBucket ?? "";
        if (bucket.Length > 0 && !bucket.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            throw new InvalidDataException($"deployment settings \"{path}\": storageBucket must be a bucket name (letters, digits, '-', '_', '.'), got \"{bucket}\"");
        return this with
        {
            AppKey = AppKey ?? "",
            ContentDeliveryUrl = Root("contentDeliveryUrl", ContentDeliveryUrl),
            ChinaContentDeliveryUrl = Root("chinaContentDeliveryUrl", ChinaContentDeliveryUrl),
            StorageEndpointUrl = Root("storageEndpointUrl", StorageEndpointUrl),
            StorageBucket = bucket,
            TermsOfUseUrl = Page("termsOfUseUrl", TermsOfUseUrl),
            PrivacyPolicyUrl = Page("privacyPolicyUrl", PrivacyPolicyUrl),
            MaxDownloadBytes = Positive("maxDownloadBytes", MaxDownloadBytes),
            StallTimeoutSeconds = Positive("stallTimeoutSeconds", StallTimeoutSeconds),
            ConnectTimeoutSeconds = Positive("connectTimeoutSeconds", ConnectTimeoutSeconds),
            MaxUnpackedBytes = Positive("maxUnpackedBytes", MaxUnpackedBytes),
            MaxUnpackRatio = Positive("maxUnpackRatio", MaxUnpackRatio),
            RatioCheckedFromBytes = Positive("ratioCheckedFromBytes", RatioCheckedFromBytes),
        };
    }
}
