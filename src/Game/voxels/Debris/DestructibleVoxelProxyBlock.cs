using Engine;
using Engine.Physics;

namespace MeshVoxelization;

/// <summary>
/// One solid block standing in for a bone's voxels. Attached it rides its bone as a kinematic
/// trigger; broken it falls away as a single physics object.
/// </summary>
public class DestructibleVoxelProxyBlock : Component
{
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private bool _isBroken;

    public bool IsBroken => _isBroken;

    public Rigidbody? Rigidbody => _rigidbody;

    public Collider? Collider => _collider;

    public void Initialize() => SetPhysics(false);

    /// <summary>Lets the block fall under <paramref name="newParent"/>; breaking again only moves it under the new parent.</summary>
    public void Break(Transform? newParent)
    {
        SetPhysics(true);
        Transform.SetParent(newParent, worldPositionStays: true);
        _isBroken = true;
    }

    private void SetPhysics(bool flag)
    {
        _rigidbody ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _collider ??= GetComponent<Collider>() ?? GameObject.AddComponent<BoxCollider>();
        _rigidbody.UseGravity = flag;
        _rigidbody.IsKinematic = !flag;
        _collider.IsTrigger = !flag;
    }
}
