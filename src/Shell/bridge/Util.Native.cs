using System.Globalization;
using Pinwheel.Lua;
using Pinwheel.Platform;

namespace Pinwheel.Shell;

public static partial class Util
{
    // Shared by every call, as the game logic expects; emptied first each time.
    static readonly Dictionary<string, string> EventMap = new();

    /// <summary>Tells the Android activity whether interstitials may show; nothing elsewhere.</summary>
    public static void SendCanShowInterstitialAd(bool b)
    {
        if (PlatformInfo.Kind == PlatformKind.Android) AndroidHelper.getInstance().getAndroidJavaObject().Call("setCanShowAd", b);
    }

    /// <summary>
    /// Sends an analytics event from Lua: the pairs of a table (keys and values as text), or without a table the
    /// plain event with an empty label.
    /// </summary>
    public static void SendEventMap(string eventName, LuaTable? table)
    {
        var analytics = PluginManager.Instance.analyticsPlugin;
        if (table is null)
        {
            analytics.SendEvent(eventName, "");
            return;
        }
        EventMap.Clear();
        foreach (var (key, value) in table.Pairs())
        {
            EventMap[Text(key)] = Text(value);
            (key as IDisposable)?.Dispose();
            (value as IDisposable)?.Dispose();
        }
        analytics.SendEvent(eventName, EventMap);
    }

    static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
