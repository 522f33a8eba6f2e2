using System.Net.NetworkInformation;

namespace Engine.Services;

/// <summary>
/// How many network changes (addresses, availability) the system has reported to this process.
/// Subscribed once for the process, so no world's services are held by the static events.
/// Where the system cannot report changes the count stays 0 and readers fall back on their refresh interval.
/// </summary>
internal static class NetworkChangeCount
{
    private static int _value;

    static NetworkChangeCount()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Interlocked.Increment(ref _value);
            NetworkChange.NetworkAvailabilityChanged += (_, _) => Interlocked.Increment(ref _value);
        }
        catch (Exception exception) when (exception is NetworkInformationException or PlatformNotSupportedException)
        {
        }
    }

    public static int Value => Volatile.Read(ref _value);
}
