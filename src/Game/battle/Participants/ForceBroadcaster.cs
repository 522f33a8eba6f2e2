namespace Game;

/// <summary>Hands a radial blast to whoever listens.</summary>
public sealed class ForceBroadcaster
{
    public event Action<RadialForceData>? OnReceivedRadialForce;

    public void SendRadialForce(RadialForceData radialForceData)
    {
        ArgumentNullException.ThrowIfNull(radialForceData);
        OnReceivedRadialForce?.Invoke(radialForceData);
    }
}
