using Pinwheel.Platform;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>
/// The stand-in's own words on its overlays, in the device's language (Chinese or English, as the shell's text
/// table chooses): what a player reads, never the SDK's codes.
/// </summary>
public sealed record OverlayTexts
{
    /// <summary>The heading of a dialog that comes without a title.</summary>
    public required string Notice { get; init; }
    public required string AdvertBody { get; init; }
    /// <summary>"{0}" is the seconds left.</summary>
    public required string Countdown { get; init; }
    public required string Loading { get; init; }
    public required string Advert { get; init; }
    public required string AdvertLine { get; init; }
    public required string Rewarded { get; init; }
    public required string RewardedLine { get; init; }
    public required string CrossPromotion { get; init; }
    public required string CrossPromotionLine { get; init; }

    public static readonly OverlayTexts English = new()
    {
        Notice = "Notice",
        AdvertBody = "An advert would play here.",
        Countdown = "Closes in {0}",
        Loading = "Loading...",
        Advert = "Advert",
        AdvertLine = "Your game goes on right after this.",
        Rewarded = "Watch for a reward",
        RewardedLine = "Watch to the end to get your reward.",
        CrossPromotion = "Another game for you",
        CrossPromotionLine = "From the makers of this game.",
    };

    public static readonly OverlayTexts Chinese = new()
    {
        Notice = "提示",
        AdvertBody = "广告会在这里播放。",
        Countdown = "{0} 秒后关闭",
        Loading = "加载中...",
        Advert = "广告",
        AdvertLine = "广告结束后游戏马上继续。",
        Rewarded = "看广告领奖励",
        RewardedLine = "看完广告即可获得奖励。",
        CrossPromotion = "为你推荐的游戏",
        CrossPromotionLine = "来自本游戏的开发者。",
    };

    /// <summary>The texts for the device's language now.</summary>
    public static OverlayTexts Current => PlatformInfo.Language.IsChinese() ? Chinese : English;
}
