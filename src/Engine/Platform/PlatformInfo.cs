using System.Globalization;
using System.Net.NetworkInformation;

namespace Pinwheel.Platform;

/// <summary>
/// Process-wide facts about the device. Read from the process on first use; <see cref="Configure"/> applies the
/// start-up switches (<c>--platform android|ios</c>, <c>--language NAME</c>, <c>--network none|lan|carrier</c>).
/// The window backend reports the screen size.
/// </summary>
public static class PlatformInfo
{
    static SystemLanguage? _languageOverride;

    public static PlatformKind Kind { get; set; } = PlatformKind.Desktop;

    public static bool IsMobile => Kind is PlatformKind.Android or PlatformKind.IOS;

    /// <summary>There is no development editor in this runtime; content that asks gets the answer of a built app.</summary>
    public static bool IsEditor => false;

    /// <summary>
    /// The device's language: the override if one was given, else the system's own UI language. Setting the
    /// process's culture (<see cref="SetDefaultCulture"/>) does not change it.
    /// </summary>
    public static SystemLanguage Language
    {
        get => _languageOverride ?? SystemLanguages.FromCulture(CultureInfo.InstalledUICulture);
        set => _languageOverride = value;
    }

    public static int ScreenWidth { get; private set; } = 1280;
    public static int ScreenHeight { get; private set; } = 720;

    /// <summary>When set, <see cref="Reachability"/> answers this instead of asking the operating system (tests, demos).</summary>
    public static InternetReachability? ForcedReachability { get; set; }

    public static InternetReachability Reachability => ForcedReachability ?? DetectReachability();

    /// <summary>When set, <see cref="LocalNow"/> reads this clock instead of the system's (tests).</summary>
    public static Func<DateTime>? LocalClock { get; set; }

    /// <summary>The device's local date and time, for time stamps in file names and logs (never for engine time).</summary>
    public static DateTime LocalNow => LocalClock?.Invoke() ?? DateTime.Now;

    public static void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width}x{height}");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Makes <paramref name="cultureName"/> the default culture and UI culture of every thread, this one included.</summary>
    public static void SetDefaultCulture(string cultureName)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    /// <summary>Applies the start-up switches; a switch that is absent leaves its fact as it is.</summary>
    public static void Configure(StartupOptions options)
    {
        if (options.Get("platform") is { } platform)
            Kind = platform.ToLowerInvariant() switch
            {
                "android" => PlatformKind.Android,
                "ios" => PlatformKind.IOS,
                "desktop" => PlatformKind.Desktop,
                _ => throw options.Refuse("platform", $"must be android, ios or desktop, got '{platform}'"),
            };
        if (options.Get("language") is { } language)
        {
            try
            {
                Language = SystemLanguages.Parse(language);
            }
            catch (ArgumentException e)
            {
                throw options.Refuse("language", e.Message);
            }
        }
        if (options.Get("network") is { } network)
            ForcedReachability = network.ToLowerInvariant() switch
            {
                "none" => InternetReachability.NotReachable,
                "lan" => InternetReachability.LocalNetwork,
                "carrier" => InternetReachability.Carrier,
                "auto" => null,
                _ => throw options.Refuse("network", $"must be none, lan, carrier or auto, got '{network}'"),
            };
    }

    /// <summary>Back to what the process reports by itself (tests).</summary>
    public static void Reset()
    {
        Kind = PlatformKind.Desktop;
        _languageOverride = null;
        ForcedReachability = null;
        LocalClock = null;
        ScreenWidth = 1280;
        ScreenHeight = 720;
        WallClock.Reset();
    }

    static InternetReachability DetectReachability()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return InternetReachability.NotReachable;
        }
        var up = interfaces.Where(n => n.OperationalStatus == OperationalStatus.Up
            && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)).ToList();
        if (up.Count == 0) return InternetReachability.NotReachable;
        bool onlyCarrier = up.All(n => n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2);
        return onlyCarrier ? InternetReachability.Carrier : InternetReachability.LocalNetwork;
    }
}
