using System.Net.NetworkInformation;

namespace FrameWork;

/// <summary>How the platform says the network can be reached.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The platform's network state as the patch flow asks for it.</summary>
public static class PatchNetwork
{
    public static NetworkReachability internetReachability => (FrameworkTestHooks.NetworkProbe ?? DefaultProbe)();

    /// <summary>On the desktop any working network interface counts as a local-area network.</summary>
    private static NetworkReachability DefaultProbe()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
