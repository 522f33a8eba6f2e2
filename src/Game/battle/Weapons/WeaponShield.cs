/*
 * Pushes a rigidbody away when a collision begins with a bone of a voxel body, unless that body
 * belongs to the shield's owner.
 */
using Engine;
using Engine.Physics;
using MeshVoxelization;

namespace Game;

/// <summary>A solid plate that shoves away any other fighter's body part it touches.</summary>
public sealed class WeaponShield : Component, ICollisionEnterHandler
{
    public const float PushImpulseMultiplier = 200f;

    private string _voxelPartsTagName = "Untagged";
    private Character? _owner;

    public string VoxelPartsTagName
    {
        get => _voxelPartsTagName;
        set => _voxelPartsTagName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Character? Owner
    {
        get => _owner;
        set => _owner = value;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var bone = collision.GameObject.GetComponent<DestructibleVoxelBone>();
        var body = bone?.OwnerDestructibleVoxelSkinnedMesh;
        if (body == null || collision.Rigidbody == null || collision.ContactCount == 0)
        {
            return;
        }

        // The character is looked up two levels above the body's mesh. With no owner set nothing
        // matches, so every fighter is pushed.
        if (body.Transform.Parent?.Parent?.GameObject.GetComponent<Character>() is { } character && character == _owner)
        {
            return;
        }

        var point = collision.GetContact(0).Point;
        // The push grows with the contact's distance from the plate's position: 0.5 units gives an
        // impulse of 100.
        collision.Rigidbody.AddForce((point - Transform.Position) * PushImpulseMultiplier, ForceMode.Impulse);
    }
}
