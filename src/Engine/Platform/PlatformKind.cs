namespace Pinwheel.Platform;

/// <summary>Which device the app behaves as. The desktop can pretend to be a phone (<c>--platform android|ios</c>).</summary>
public enum PlatformKind
{
    Desktop,
    Android,
    IOS,
}
