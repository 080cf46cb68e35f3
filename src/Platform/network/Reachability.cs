using System.Net.NetworkInformation;

namespace Platform;

/// <summary>The device's network reachability: on the desktop, whether any network interface is up; tests set it.</summary>
public static class Reachability
{
    private static NetworkReachability? s_Override;

    public static NetworkReachability current
    {
        get => s_Override ?? Detect();
        set => s_Override = value;
    }

    public static void Reset() => s_Override = null;

    private static NetworkReachability Detect()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
