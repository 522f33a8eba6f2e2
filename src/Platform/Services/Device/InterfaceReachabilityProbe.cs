using System.Net.NetworkInformation;

namespace Engine.Services;

/// <summary>
/// The machine's reachability read from its network interfaces. Listing the interfaces allocates
/// some kilobytes, so the answer is kept until the system reports an address or availability change,
/// or a while has passed in case a change went unreported; between those a read costs nothing.
/// </summary>
internal sealed class InterfaceReachabilityProbe
{
    /// <summary>Game time after which the interfaces are read again without a reported change (a platform that reports none).</summary>
    public const double RefreshSeconds = 30;

    private readonly Func<NetworkReachability> _scan;
    private readonly Func<int> _changeCount;
    private NetworkReachability _reachability;
    private double _scannedAt = double.NegativeInfinity;
    private int _scannedAtChange;

    /// <summary>Reads the machine's interfaces, told of changes by the system.</summary>
    public InterfaceReachabilityProbe()
        : this(ScanInterfaces, () => NetworkChangeCount.Value)
    {
    }

    /// <summary>Reads through <paramref name="scan"/>; a different <paramref name="changeCount"/> means the network changed.</summary>
    public InterfaceReachabilityProbe(Func<NetworkReachability> scan, Func<int> changeCount)
    {
        _scan = scan ?? throw new ArgumentNullException(nameof(scan));
        _changeCount = changeCount ?? throw new ArgumentNullException(nameof(changeCount));
    }

    /// <summary>How many times the interfaces were actually listed.</summary>
    public int Scans { get; private set; }

    /// <summary>The reachability at game time <paramref name="now"/> (seconds).</summary>
    public NetworkReachability Read(double now)
    {
        var changes = _changeCount();
        if (changes != _scannedAtChange || now - _scannedAt >= RefreshSeconds)
        {
            _reachability = _scan();
            _scannedAt = now;
            _scannedAtChange = changes;
            Scans++;
        }

        return _reachability;
    }

    /// <summary>Any interface that is up and not a loopback or tunnel; wireless and wired count as local area.</summary>
    private static NetworkReachability ScanInterfaces()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var networkInterface in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (networkInterface.OperationalStatus != OperationalStatus.Up)
                {
                    continue;
                }

                switch (networkInterface.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Ppp:
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        if (best == NetworkReachability.NotReachable)
                        {
                            best = NetworkReachability.ReachableViaCarrierDataNetwork;
                        }

                        break;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }

            return best;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
