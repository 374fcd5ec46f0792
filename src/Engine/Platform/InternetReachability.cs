namespace Pinwheel.Platform;

/// <summary>How the device reaches the internet, as far as the operating system can tell.</summary>
public enum InternetReachability
{
    NotReachable,
    /// <summary>Through a local network: Ethernet or Wi-Fi.</summary>
    LocalNetwork,
    /// <summary>Through a mobile carrier's data network.</summary>
    Carrier,
}
