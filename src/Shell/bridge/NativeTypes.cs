namespace Pinwheel.Shell;

// Codes shared with the native SDK: it receives the integer values.

/// <summary>Advert kinds; also the key of the hub's table of adverts on screen.</summary>
public enum AdType
{
    AdTypeBannerAds = 2720,
    AdTypeInterstitialAds = 2722,
    AdTypeCrossPromoAds = 2723,
    AdTypeRewardedAds = 2724,
    AdTypeNativeAds = 2725,
    AdTypeNone = -1,
}

/// <summary>Banner placement passed to <see cref="AdsManagerScript.SetPosition"/>.</summary>
public enum BannerAdPosition
{
    kLayoutTopLeft = 160,
    kLayoutTopCenter = 161,
    kLayoutTopRight = 162,
    kLayoutCenterLeft = 163,
    kLayoutCenter = 164,
    kLayoutCenterRight = 165,
    kLayoutBottomLeft = 166,
    kLayoutBottomCenter = 167,
    kLayoutBottomRight = 168,
}

/// <summary>Bit mask of analytics back-ends passed to <see cref="AnalyticsSDKScript.StartSession"/>.</summary>
[Flags]
public enum AnalyticsType
{
    AT_UNKNOWN = 0,
    AT_FLURRY = 1,
    AT_NATIVE = 2,
    AT_GOOGLE = 4,
    AT_QUANTCAST = 8,
}

/// <summary>Animation of the native cross-promotion page.</summary>
public enum MoreGameAnimationType
{
    MGAT_NORMAL = 0,
    MGAT_BOUNCE = 1,
    MGAT_EXPAND = 2,
}

/// <summary>Runtime permission bit mask; travels to the native side as a 64-bit integer.</summary>
[Flags]
public enum PERMISSION : long
{
    kReadCalendar = 1,
    kWriteCalendar = 2,
    kCamera = 4,
    kReadContacts = 8,
    kWriteContacts = 16,
    kGetAccounts = 32,
    kAccessFineLocation = 64,
    kAccessCoraseLocation = 128,
    kRecordAudio = 256,
    kReadPhoneState = 512,
    kCallPhone = 1024,
    kReadCallLog = 2048,
    kWriteCallLog = 4096,
    kAddVoicemail = 8192,
    kUseSIP = 16384,
    kProcessOutgoingCalls = 32768,
    kBodySensors = 65536,
    kSendSMS = 131072,
    kReadSMS = 262144,
    kReceiveSMS = 524288,
    kReceiveWapPush = 1048576,
    kReceiveMMS = 2097152,
    kReadExternalStorage = 4194304,
    kWriteExternalStorage = 8388608,
}
