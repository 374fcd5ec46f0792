using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>
/// How the desktop stand-in for the device SDK behaves: a JSON settings file (keys as the property names, first
/// letter lower case), then "--sdk-NAME VALUE" or "--sdk-NAME=VALUE" on the command line. Nothing here needs a network.
/// </summary>
public sealed record DesktopSdkSettings
{
    public const string FileName = "nativesdk.json";
    public const string OptionPrefix = "--sdk-";
    public const string SettingsFileOption = "--sdk-settings";

    /// <summary>The build runs in test mode ("isDebug", the analytics debug flag).</summary>
    public bool TestMode { get; init; } = true;
    public bool InChina { get; init; }
    /// <summary>What "checkNetworkAvailable" and the readiness answer report; null follows the engine's reachability.</summary>
    public bool? NetworkAvailable { get; init; }
    /// <summary>The remote server configuration handed out by "getMainAppDynamicUrls": a JSON object, its text, or null for none.</summary>
    public JsonNode? MainAppUrls { get; init; }
    public string CountryCode { get; init; } = "US";
    /// <summary>Root of the device storage where saved pictures go, relative to the data folder; null or "" for none.</summary>
    public string? StorageRoot { get; init; } = "sdcard";
    public bool IsTablet { get; init; }
    public string AppName { get; init; } = "Pinwheel";
    public string AppIconPath { get; init; } = "";
    public float DensityScale { get; init; } = 1f;
    /// <summary>What "getFreeSpace" answers in megabytes; null measures the data folder's drive.</summary>
    public int? FreeSpaceMegabytes { get; init; }
    public int AppStoreCode { get; init; }
    public string AppStoreName { get; init; } = "Desktop";
    public string PrivacyUrl { get; init; } = "";
    public string TermOfUseUrl { get; init; } = "";
    public string ContactUsUrl { get; init; } = "";
    /// <summary>The program that opens web pages ("openUrl", "openUrlInAPP"), given the address as its one argument; null or "" only logs them.</summary>
    public string? Browser { get; init; }
    /// <summary>"getCommonKeyValue" answers the first, "getCommonKeyValueByIndex" the one at the index.</summary>
    public string[] CommonValues { get; init; } = [];
    public bool AccountLoggedIn { get; init; }
    public string UserId { get; init; } = "";
    public string UserData { get; init; } = "";
    public bool RestoreSucceeds { get; init; } = true;
    public bool SystemNotifications { get; init; } = true;
    public bool UserNotifications { get; init; } = true;
    public bool NeedUpgrade { get; init; }
    public bool HasRated { get; init; }
    /// <summary>"doNewsBlast" shows a news pop-up (else it answers "NBViewDidNotShow").</summary>
    public bool ShowNewsBlast { get; init; }
    public bool ShareSucceeds { get; init; } = true;
    public bool GrantPermissions { get; init; } = true;
    /// <summary>The picture the user "picks" from the album; "" means the user cancels.</summary>
    public string PickImagePath { get; init; } = "";
    /// <summary>"blow" (volumes rising to a blow), "quiet" (low volumes until stopped) or "error".</summary>
    public string Microphone { get; init; } = "blow";
    public double BlowAfterSeconds { get; init; } = 2;
    public bool AdsEnabled { get; init; } = true;
    /// <summary>Advert kinds (2720 to 2725) whose "showAd" is refused.</summary>
    public int[] RefusedAdTypes { get; init; } = [];
    /// <summary>How long a full-screen advert stays up.</summary>
    public double AdvertSeconds { get; init; } = 5;
    /// <summary>When set, full-screen adverts end with "OnAdsFailed" carrying this error_msg (such as "VIDEO_PLAYBACK_ERROR") instead of closing.</summary>
    public string AdvertError { get; init; } = "";
    public string RewardItem { get; init; } = "coins";
    public int RewardAmount { get; init; } = 1;
    public int BannerWidth { get; init; } = 320;
    public int BannerHeight { get; init; } = 50;
    public double ToastSeconds { get; init; } = 3;
    public string[] MoreGameIcons { get; init; } = [];
    public string MoreGameButtonImage { get; init; } = "";
    public string MoreGameSmallButtonImage { get; init; } = "";
    public string MoreGameDefaultIcon { get; init; } = "";
    /// <summary>With no icons or button picture set, draw some into the data folder ("moregames/") and answer those.</summary>
    public bool DrawMoreGameArtwork { get; init; } = true;
    /// <summary>File in the data folder to which analytics events and exceptions are appended as JSON lines.</summary>
    public string EventLogFile { get; init; } = "native-sdk-events.jsonl";

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>
    /// The settings of the file named by "--sdk-settings" (else <paramref name="defaultFile"/> when it exists),
    /// with every "--sdk-NAME" option of <paramref name="args"/> applied. NAME is written as "--help" shows it
    /// ("test-mode") or as the file's key ("testMode"). Other arguments are left alone.
    /// </summary>
    /// <exception cref="ArgumentException">A file that cannot be read, an unknown setting or a value of the wrong type; the message says which.</exception>
    public static DesktopSdkSettings Load(IReadOnlyList<string> args, string? defaultFile = null)
    {
        var options = SdkOptions(args);
        string? file = options.Remove("settings", out var named) ? named.Value : defaultFile is not null && File.Exists(defaultFile) ? defaultFile : null;
        JsonObject root;
        try
        {
            root = file is null ? new JsonObject() : JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new ArgumentException($"native SDK settings '{file}' cannot be read: {Plain(ex)}", ex);
        }
        foreach (var (key, value) in root.ToList())
            CheckValue(Setting(key) ?? throw new ArgumentException($"native SDK settings '{file}': unknown setting \"{key}\""),
                value, $"\"{key}\" in the native SDK settings '{file}'");
        foreach (var (name, (option, text)) in options)
        {
            var setting = Setting(name) ?? throw new ArgumentException($"unknown option {option} (the native SDK stand-in's README lists its settings)");
            // A text setting takes the words as written, "123" included; "null" still clears it.
            var value = setting.PropertyType == typeof(string) && text != "null" ? JsonValue.Create(text) : ParseValue(text);
            CheckValue(setting, value, option);
            foreach (var existing in root.Select(p => p.Key).Where(k => Setting(k) == setting).ToList())
                root.Remove(existing);
            root[setting.Name] = value;
        }
        return root.Deserialize<DesktopSdkSettings>(Json) ?? new DesktopSdkSettings();
    }

    static readonly System.Reflection.PropertyInfo[] Settings = typeof(DesktopSdkSettings).GetProperties()
        .Where(p => p.CanWrite).ToArray();

    /// <summary>The setting called <paramref name="name"/>: "test-mode", "testMode" and "TestMode" are one.</summary>
    static System.Reflection.PropertyInfo? Setting(string name)
    {
        string squeezed = name.Replace("-", "");
        return Settings.FirstOrDefault(p => string.Equals(p.Name, squeezed, StringComparison.OrdinalIgnoreCase));
    }

    static void CheckValue(System.Reflection.PropertyInfo setting, JsonNode? value, string where)
    {
        try
        {
            value?.Deserialize(setting.PropertyType, Json);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new ArgumentException($"{where} needs {Kind(setting.PropertyType)}, got {value?.ToJsonString()}", ex);
        }
    }

    static string Kind(Type type) => (Nullable.GetUnderlyingType(type) ?? type) switch
    {
        var t when t == typeof(bool) => "true or false",
        var t when t == typeof(int) => "a whole number",
        var t when t == typeof(float) || t == typeof(double) => "a number",
        var t when t == typeof(string) => "a text",
        var t when t.IsArray => "a JSON list such as [1,2]",
        _ => "a JSON value",
    };

    // System.Text.Json counts lines from zero; people count from one.
    static string Plain(Exception ex) => ex is JsonException { LineNumber: { } line, BytePositionInLine: { } column }
        ? $"not valid JSON at line {line + 1}, column {column + 1}"
        : ex.Message;

    /// <summary>The settings as the file would hold them.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The "--sdk-NAME VALUE" and "--sdk-NAME=VALUE" options, by NAME, each with the option as written and its value.</summary>
    static Dictionary<string, (string Option, string Value)> SdkOptions(IReadOnlyList<string> args)
    {
        var options = new Dictionary<string, (string, string)>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith(OptionPrefix, StringComparison.Ordinal)) continue;
            string body = arg[OptionPrefix.Length..];
            int equals = body.IndexOf('=');
            if (equals >= 0) options[body[..equals]] = (OptionPrefix + body[..equals], body[(equals + 1)..]);
            else if (i + 1 < args.Count) options[body] = (arg, args[++i]);
            else throw new ArgumentException($"{arg} needs a value");
        }
        return options;
    }

    // "false", "3", "[2724]" and "null" are JSON; anything else is a string.
    static JsonNode? ParseValue(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return JsonValue.Create(text);
        }
    }
}
